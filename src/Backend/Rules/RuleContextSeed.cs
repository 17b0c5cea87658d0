using Ondravel.Backend.Storage;

namespace Ondravel.Backend.Rules;

/// <summary>What making a new account needs before the account exists.</summary>
public sealed record RuleContextSeed(GameRules Rules, IStoreSession Store, string DeviceId, long NowMs, Random Random);
