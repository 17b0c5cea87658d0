using System.Security.Cryptography;
using GameData;
using Google.Protobuf;
using Ondravel.Backend.Storage;

namespace Ondravel.Autoplay;

/// <summary>
/// A stored account record for the bot's guest: the server's <c>User</c> message read from a file (binary, or the
/// JSON form when the file starts with "{") and put in the fresh store under the bot's device, so a run plays with
/// its levels, masteries and artifacts.
/// </summary>
public static class AutoplayAccount
{
    /// <summary>Reads the record; a file that is not one says so with its name.</summary>
    public static User Read(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        try
        {
            string text = System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF', ' ', '\t', '\r', '\n');
            return text.StartsWith('{')
                ? new JsonParser(JsonParser.Settings.Default.WithIgnoreUnknownFields(true)).Parse<User>(text)
                : User.Parser.ParseFrom(bytes);
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new InvalidDataException(path + " is not an account record: " + e.Message, e);
        }
    }

    /// <summary>Writes <paramref name="user"/> as JSON, the form <see cref="Read"/> takes and a designer can edit.</summary>
    public static void Write(string path, User user) =>
        File.WriteAllText(path, JsonFormatter.Default.Format(user));

    internal static void Seed(IGameStore store, string path, TimeProvider clock)
    {
        User user = Read(path);
        if (string.IsNullOrEmpty(user.Uid))
            user.Uid = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        user.Uxt = 0;
        store.Run(true, session =>
        {
            if (session.FindAccountByDevice(AutoplayRunner.DeviceId) is not null)
                return 0;
            session.InsertAccount(new StoredAccount
            {
                User = user,
                DeviceId = AutoplayRunner.DeviceId,
                PublicId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)),
                CreatedAt = clock.GetUtcNow().ToUnixTimeSeconds(),
                Day = -1,
            });
            return 0;
        });
    }
}
