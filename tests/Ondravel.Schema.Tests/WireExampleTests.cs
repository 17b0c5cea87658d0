/*
 * Runs a table of labelled examples through one theory, which looks up the example by its label
 * and calls its Check. Written serialises a record and compares the bytes, the computed size and
 * the result of reading back; ReadBack parses given bytes and compares the record and the bytes it
 * writes again; Formatted compares the text of an enum value; EveryTypeAtDefaults scans the whole
 * schema assembly. Write, Read and Format build the table entries, and Bytes and Hex convert
 * between hex text and bytes. Parsing goes through Discarding, so unknown fields are dropped in
 * every example that reads.
 */
using System.Reflection;
using AbilityType;
using GameData;
using Google.Protobuf;
using RewardType;

namespace Ondravel.Schema.Tests;

/// <summary>
/// The byte-level examples of the schema: how sample records are written, that defaults are not written,
/// what the discarding parser (the one the table reader and the server client use) makes of odd input, and
/// how enum values format as text. Hex strings are the exact bytes on the wire.
/// </summary>
public class WireExampleTests
{
    /// <summary>
    /// Only the label travels as test data, so a case is listed under readable text and the records
    /// stay in the table.
    /// </summary>
    [Theory]
    [MemberData(nameof(Labels))]
    public void ExampleGivesItsDocumentedResult(string label) => s_examples[label].Check(label);

    /// <summary>
    /// Evaluated on each read, when s_examples is already filled. As a property with an initialiser
    /// it would run before s_examples is set, because static initialisers run in the order of the
    /// text.
    /// </summary>
    public static TheoryData<string> Labels => new(s_examples.Keys);

    /// <summary>
    /// A tag is the field number times 8 plus the wire type, written as a varint with the low seven
    /// bits first. In the first example 0D is field 1 with wire type 5 (four bytes), and A2 0A is
    /// 0x22 + (0x0A &lt;&lt; 7) = 1314, so field 164 with wire type 2 (length-delimited). Labels
    /// have to be unique: with this indexer form a repeated label replaces the earlier example
    /// without an error.
    /// </summary>
    private static readonly Dictionary<string, Example> s_examples = new()
    {
        // Encodings of sample records: fields go out in number order whatever the declared order.
        ["unit stats: key declared first, written last"] = Write(new UnitStatAlly { Key = "k", Attack = 1 }, "0D 00 00 80 3F A2 0A 01 6B"),
        ["unit stats: -0 is not written and reads back as +0"] = Write(new UnitStatAlly { Attack = -0f }, "", readsBackEqual: false),
        ["unit stats: NaN is written and reads back bit for bit"] = Write(new UnitStatAlly { Attack = BitConverter.Int32BitsToSingle(0x7FC00000) }, "0D 00 00 C0 7F"),
        ["reward: kind 4 has no member and still travels"] = Write(new Reward { RewardType = (RewardType.Enumeration)4 }, "08 04"),
        ["stage balance: field 18 before field 20"] = Write(new StageBalanceData { MaxEnemyUnit = 50, VoidZoneNumMax = 2 }, "90 01 32 A0 01 02"),
        ["spawn data: unit20 is field 10"] = Write(new SpawnData { Unit20 = "{3, 20, 0}" }, "52 0A 7B 33 2C 20 32 30 2C 20 30 7D"),
        ["stage: numbering (field 15) alone"] = Write(new StageData { Numbering = "1-1" }, "7A 03 31 2D 31"),
        ["stage: goalValue before numbering"] = Write(new StageData { GoalValue = 5, Numbering = "7" }, "20 05 7A 01 37"),
        ["stage: -1 takes ten bytes"] = Write(new StageData { CutSceneId = -1 }, "58 FF FF FF FF FF FF FF FF FF 01"),
        ["enemy unit: field 16 has a two-byte tag"] = Write(new EnemyUnit { SpecialAbilityIdD = 1 }, "80 01 01"),
        ["enemy unit: moveSpeed is a float"] = Write(new EnemyUnit { MoveSpeed = 1.5f }, "5D 00 00 C0 3F"),
        ["in-run ability: abilityType before abilityName"] = Write(new AbilityInGameGeneral { AbilityId = 1, AbilityType = AbilityType.Enumeration.Skill, AbilityName = "a" }, "08 01 10 02 1A 01 61"),
        ["effect description: key only"] = Write(new AbilityEffectDescription { EffectId = "k" }, "0A 01 6B"),
        ["obelisk: two ingredients"] = Write(new ObeliskInGameGeneral { PrimaryIngredientId = 1, SecondaryIngredientId = 2 }, "38 01 40 02"),
        ["specialisation: isUnlocked"] = Write(new MagicSpecializationGeneral { IsUnlocked = true }, "38 01"),
        ["specialisation: id 401 takes a two-byte varint"] = Write(new MagicSpecializationGeneral { AbilityId = 401, AbilityType = AbilityType.Enumeration.Magicspecialization }, "08 91 03 10 06"),
        ["item effect: HP 0.25"] = Write(HealQuarter(), "08 02 11 00 00 00 00 00 00 D0 3F"),
        ["item: effect as a length-delimited element"] = Write(ItemWithHeal(), "08 03 2A 01 41 30 0A 3A 0B 08 02 11 00 00 00 00 00 00 D0 3F 48 05"),
        ["box odds: C 60, B 30, A 9, S 1"] = Write(new ArtifactBoxProbabilityDistribution { BoxId = 3, ProbGradeC = 60, ProbGradeB = 30, ProbGradeA = 9, ProbGradeS = 1 }, "08 03 10 3C 18 1E 20 09 28 01"),
        ["in-run artifact: field 2 before field 4"] = Write(new ArtifactInGameGeneral { ArtifactId = 7, AbilityType = AbilityType.Enumeration.Artifact, Grade = 2 }, "08 07 10 05 20 02"),
        ["artifact offer parameters: two floats"] = Write(new GetArtifactIngame { WeightC = 60, IngameArtifactAcquireProb = 0.5f, IngameArtifactAcquireProbDecrementRatio = 0.1f, ArtifactSequenceTerm = 3 }, "10 3C 3D 00 00 00 3F 45 CD CC CC 3D 50 03"),
        ["artifact pool"] = Write(new ArtifactPool { Sequence = 1, PoolC1 = 101, PoolS2 = 401 }, "10 01 18 65 50 91 03"),
        ["constant value: reviveTerm 60"] = Write(new ConstantValue { Key = "reviveTerm", Value = "60" }, "0A 0A 72 65 76 69 76 65 54 65 72 6D 12 02 36 30"),
        ["weapon upgrade: reqCountAcc (7) declared fourth, written last"] = Write(new WeaponUpgradeInfo { ReqCount = 2, ReqCountAcc = 5 }, "18 02 38 05"),
        ["weapon own effect: a present empty reward is written with length 0"] = Write(new WeaponOwnEffects { OwnEffects = new Reward() }, "1A 00"),
        ["weapon box: field 19 has a two-byte tag"] = Write(new WeaponBoxInfo { GrindingStoneMax = 1 }, "98 01 01"),
        ["weapon box: maximum kinds (3 to 6) before minimum counts (7 to 10)"] = Write(new WeaponBoxInfo { MinCountGradeC = 1, MaxKindsGradeS = 2 }, "30 02 38 01"),
        ["account: uxt (21) declared second, written between 20 and 22"] = Write(new User { Uxt = 7, FixedTermProducts = { new FixedTermProductData() }, Attendance = new AttendanceData() }, "A2 01 00 A8 01 07 B2 01 00"),
        ["artifact upgrade: reqCountAcc (6) declared fourth, written last"] = Write(new ArtifactUpgradeInfo { ReqCount = 3, AccountExpGain = 7, ReqCountAcc = 4 }, "18 03 28 07 30 04"),
        ["artifact box: maxKindsGradeC before goldMax"] = Write(new ArtifactBoxInfo { ArtifactBoxId = "b1", MaxKindsGradeC = 2, GoldMax = 500 }, "0A 02 62 31 18 02 98 01 F4 03"),
        ["collection bonus, first spelling"] = Write(new CharacterPossesedEffect { Id = 1, CharacterCount = 2, CharacterIdA = 3, Name = "n" }, "08 01 10 02 18 03 3A 01 6E"),
        ["collection bonus, second spelling: the same bytes"] = Write(new CharacterPossessedEffect { Id = 1, CharacterCount = 2, CharacterIdA = 3, Name = "n" }, "08 01 10 02 18 03 3A 01 6E"),
        ["collection step, first spelling"] = Write(new Effects { ParentKey = 1, Level = 2, CharacterLevel = 3, Effects_ = { EffectK1() } }, "08 01 10 02 18 03 22 0E 08 02 12 01 6B 19 00 00 00 00 00 00 F0 3F"),
        ["collection step, second spelling: the same bytes"] = Write(new CharacterEffects { ParentKey = 1, Level = 2, CharacterLevel = 3, CharacterEffects_ = { EffectK1() } }, "08 01 10 02 18 03 22 0E 08 02 12 01 6B 19 00 00 00 00 00 00 F0 3F"),
        ["shop product: the deprecated costType still travels"] = Write(ProductWithOldCostType("x"), "1A 01 78"),
        ["envelope: the shared response layout"] = Write(new CommonResponseParam { Success = true, Message = "m", Wallet = new Wallet(), Level = 1, Exp = 2 }, "08 01 12 01 6D 1A 00 20 01 28 02"),
        ["login: an Android guest writes only the device id"] = Write(new LoginRequest { DeviceUniqueIdentifier = "d" }, "1A 01 64"),
        ["login: an iOS guest adds deviceType"] = Write(new LoginRequest { DeviceType = LoginRequest.Types.DeviceType.Ios, DeviceUniqueIdentifier = "d" }, "10 01 1A 01 64"),
        ["run report: equipped slots keep their zeros"] = Write(new SaveAfterPlayRequest { EquippedArtifacts = { 0, 0, 0, 0, 0, 0 } }, "42 06 00 00 00 00 00 00"),
        ["run report: fields 16 to 20 have two-byte tags"] = Write(RunReportWithLateFields(), "80 01 01 8A 01 05 08 91 03 10 01 90 01 02 98 01 03 A0 01 04"),
        ["reroll: an ability reroll paid with coins"] = Write(new RerollRequest { Uid = "u", Uxt = 3, RerollType = RerollRequest.Types.RerollType.Ability }, "0A 01 75 20 03 28 01"),
        ["reroll: an artifact reroll writes no rerollType"] = Write(new RerollRequest { Uid = "u", Uxt = 3 }, "0A 01 75 20 03"),
        ["ability upgrade: uid, abilityId, uxt in number order"] = Write(new UpgradeAbilityRequest { Uid = "u1", Uxt = 7, AbilityId = 5 }, "0A 02 75 31 10 05 18 07"),
        ["ability upgrade: uxt 0 is not written"] = Write(new UpgradeAbilityRequest { Uid = "u1", AbilityId = 5 }, "0A 02 75 31 10 05"),
        ["daily quest: Done writes no currencyType"] = Write(new GetDailyQuestRequest { Uid = "u", Uxt = 1, QuestId = "q", Method = GetDailyQuestRequest.Types.Method.Done }, "0A 01 75 12 01 71 20 01 30 01"),
        ["ranking board request"] = Write(new GetRankingAttendanceRequest { Uid = "u", Uxt = 2, SeasonId = 1, WorldId = "w" }, "0A 01 75 10 01 1A 01 77 20 02"),
        ["ranking reward request: the same bytes as the board request"] = Write(new GetRankingRewardRequest { Uid = "u", Uxt = 2, SeasonId = 1, WorldId = "w" }, "0A 01 75 10 01 1A 01 77 20 02"),
        ["purchase: an empty receipt is not written"] = Write(new BuyProductRequest { Uid = "u", ProductId = "p" }, "0A 01 75 12 01 70"),

        // Defaults are never written, and no bytes read back as the defaults.
        ["every record type writes nothing at its defaults"] = new EveryTypeAtDefaults(),

        // What the discarding parser makes of input the writer would not produce.
        ["unit stats: an unknown field 165 is dropped"] = Read(UnitStatAlly.Parser, "0D 00 00 80 3F A8 0A 01", new UnitStatAlly { Attack = 1 }, "0D 00 00 80 3F"),
        ["account: reserved fields 5 and 6 are dropped"] = Read(User.Parser, "28 01 32 00", new User(), ""),
        ["in-run artifact: reserved field 5 sets nothing"] = Read(ArtifactInGameGeneral.Parser, "28 07", new ArtifactInGameGeneral(), ""),
        ["product reward: the undeclared field 2 is dropped"] = Read(ProductReward.Parser, "0A 01 70 12 01 78", new ProductReward { ProductRewardId = "p" }, "0A 01 70"),
        ["reward: a scalar met twice takes the later value"] = Read(Reward.Parser, "08 01 08 03", new Reward { RewardType = RewardType.Enumeration.Currency }, "08 03"),
        ["weapon own effect: a sub-record met twice is merged"] = Read(WeaponOwnEffects.Parser, "1A 02 08 03 1A 09 19 00 00 00 00 00 00 F0 3F", new WeaponOwnEffects { OwnEffects = new Reward { RewardType = RewardType.Enumeration.Currency, RewardParameter2 = 1 } }, "1A 0B 08 03 19 00 00 00 00 00 00 F0 3F"),
        ["specialisation: any non-zero varint is true"] = Read(MagicSpecializationGeneral.Parser, "38 05", new MagicSpecializationGeneral { IsUnlocked = true }, "38 01"),
        ["enemy mix: unpacked numbers are read and written packed"] = Read(StageBalanceData.Types.List_Int32.Parser, "08 03 08 14 08 00", new StageBalanceData.Types.List_Int32 { Data = { 3, 20, 0 } }, "0A 03 03 14 00"),
        ["purchase: unpacked journal ids (tag 64) are read and written packed (tag 66)"] = Read(BuyProductResponse.Parser, "40 01 40 02", new BuyProductResponse { NewClearedJournalIds = { 1, 2 } }, "42 02 01 02"),
        ["stage balance: a repeated map key keeps its first place with the later value"] = Read(
            StageBalanceData.Parser,
            "8A 01 0D 0A 06 55 6E 69 74 31 31 12 03 0A 01 01 " +
            "8A 01 0D 0A 06 55 6E 69 74 31 32 12 03 0A 01 02 " +
            "8A 01 0D 0A 06 55 6E 69 74 31 31 12 03 0A 01 03",
            new StageBalanceData { Enemies = { ["Unit11"] = Numbers(3), ["Unit12"] = Numbers(2) } },
            "8A 01 0D 0A 06 55 6E 69 74 31 31 12 03 0A 01 03 " +
            "8A 01 0D 0A 06 55 6E 69 74 31 32 12 03 0A 01 02"),

        // Enum values as text: the member name, or the number when there is no member.
        ["goal type EarnArtifact formats as its member name"] = Format(StageData.Types.GoalType.EarnArtifact, "EarnArtifact"),
        ["goal type without a member formats as its number"] = Format((StageData.Types.GoalType)7, "7"),
        ["reward kind 4 formats as its number"] = Format((RewardType.Enumeration)4, "4"),
        ["ability kind MAGICSPECIALIZATION formats as Magicspecialization"] = Format(AbilityType.Enumeration.Magicspecialization, "Magicspecialization"),
        ["currency MASTERY_POINT formats as MasteryPoint"] = Format(Wallet.Types.CurrencyType.MasteryPoint, "MasteryPoint"),
    };

    /// <summary>
    /// Takes 14 bytes: two for the kind, three for "k" and nine for the double 1. That is the
    /// length 0E before it in both collection-step examples.
    /// </summary>
    private static Reward EffectK1() => new() { RewardType = RewardType.Enumeration.Abilityeffect, RewardParameter1 = "k", RewardParameter2 = 1 };

    /// <summary>
    /// Takes 11 bytes, two for the kind and nine for the double 0.25. The same bytes appear inside
    /// the item example after the prefix 3A 0B, where 0B is that length.
    /// </summary>
    private static ItemReward HealQuarter() => new() { RewardType = ItemRewardType.Enumeration.Hp, RewardParameter1 = 0.25 };

    /// <summary>
    /// Written as Id (08 03), Type (2A 01 41), Weight (30 0A), the effect (3A 0B and its 11 bytes)
    /// and Max (48 05).
    /// </summary>
    private static ItemInGame ItemWithHeal() => new() { Id = 3, Type = "A", Weight = 10, ItemEffect = { HealQuarter() }, Max = 5 };

    /// <summary>
    /// The inner braces call the Add overload that takes a sequence, so the whole array is
    /// appended. Numbers(3) is written packed as 0A 01 03, the three bytes after 12 03 in the map
    /// example.
    /// </summary>
    private static StageBalanceData.Types.List_Int32 Numbers(params int[] values) => new() { Data = { values } };

    /// <summary>
    /// Field 16 is the first whose tag needs two bytes: 16 * 8 = 128 no longer fits into seven
    /// bits. The list element is 8A 01 05 followed by five bytes, in which 401 is 91 03, that is 17
    /// + 3 * 128.
    /// </summary>
    private static SaveAfterPlayRequest RunReportWithLateFields() => new()
    {
        EarnedObeliskAbilityCount = 1,
        EarnedObeliskAbility = { new SaveAfterPlayRequest.Types.ObeliskAbilityList { Id = 401, Count = 1 } },
        ItemGemPoint = 2,
        ItemExpPotion = 3,
        Uxt = 4,
    };

    /// <summary>
    /// The warning about obsolete members is switched off around this one statement, so other uses
    /// in the file are still reported.
    /// </summary>
    private static ProductList ProductWithOldCostType(string costType)
    {
        // costType is deprecated in the schema, yet old rows carry it and it must survive a round trip.
#pragma warning disable CS0612
        return new ProductList { CostType = costType };
#pragma warning restore CS0612
    }

    /// <summary>
    /// Pass readsBackEqual as false only for a record that loses something in writing, as the -0
    /// example does. The test then demands that the record read back is different.
    /// </summary>
    private static Example Write(IMessage record, string hex, bool readsBackEqual = true) => new Written(record, hex, readsBackEqual);

    /// <summary>
    /// The rewritten text often differs from the input, because the writer puts out its own normal
    /// form of what the parser accepted.
    /// </summary>
    private static Example Read(MessageParser parser, string inputHex, IMessage expected, string rewrittenHex) =>
        new ReadBack(parser, inputHex, expected, rewrittenHex);

    private static Example Format(Enum value, string text) => new Formatted(value, text);

    /// <summary>
    /// FromHexString takes nothing but pairs of hex digits, so the spaces have to go first; an odd
    /// number of digits throws a FormatException.
    /// </summary>
    private static byte[] Bytes(string hex) => hex.Length == 0 ? [] : Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// This fixes the spelling of the expected texts, which are compared as strings: upper case,
    /// two digits a byte (10 is "0A") and one space between bytes. A text pieced together from
    /// several literals therefore needs the space at each join.
    /// </summary>
    private static string Hex(byte[] bytes) => string.Join(' ', bytes.Select(b => b.ToString("X2")));

    /// <summary>
    /// Gives a new parser and leaves the shared one of the record type as it is. Without
    /// discarding, the unknown field 165 (tag A8 0A) would be kept in the record, making it unequal
    /// to the expected one and appearing again when written.
    /// </summary>
    private static MessageParser Discarding(MessageParser parser) => parser.WithDiscardUnknownFields(true);

    /// <summary>
    /// Check signals failure by throwing from an assertion. The label is handed in because an
    /// example does not know the key it is stored under.
    /// </summary>
    private abstract record Example
    {
        public abstract void Check(string label);
    }

    private sealed record Written(IMessage Record, string ExpectedHex, bool ReadsBackEqual) : Example
    {
        public override void Check(string label)
        {
            var bytes = Record.ToByteArray();
            Assert.True(Hex(bytes) == ExpectedHex, $"{label}: written as [{Hex(bytes)}] instead of [{ExpectedHex}]");
            // The size matters beyond this record: when a record is nested, the writer uses it as
            // the length prefix, and a wrong figure would make a reader cut the element in the
            // wrong place.
            Assert.True(Record.CalculateSize() == bytes.Length, $"{label}: CalculateSize says {Record.CalculateSize()} but {bytes.Length} bytes were written");

            // The record is known here only as IMessage, which offers no parser, so the static
            // Parser property of its concrete type is fetched by reflection.
            var parser = (MessageParser)Record.GetType().GetProperty("Parser", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
            var readBack = Discarding(parser).ParseFrom(Bytes(ExpectedHex));
            // Generated equality compares floats by their bits. The NaN example therefore equals
            // its copy, which == on the floats would deny, and -0 differs from +0, which == would
            // treat as equal. Comparing with ReadsBackEqual makes an unexpected match fail too.
            Assert.True(readBack.Equals(Record) == ReadsBackEqual,
                ReadsBackEqual ? $"{label}: the bytes read back as {readBack}, not as the record written" : $"{label}: the bytes read back equal to the record, though its -0 must come back as +0");
        }
    }

    /// <summary>
    /// Checks both what the input means and how it is normalised. For 08 03 08 14 08 00 the record
    /// holds 3, 20 and 0, and writing it gives the single packed field 0A 03 03 14 00.
    /// </summary>
    private sealed record ReadBack(MessageParser Parser, string InputHex, IMessage Expected, string RewrittenHex) : Example
    {
        public override void Check(string label)
        {
            // Truncated or malformed input throws inside ParseFrom, so such a case fails with the
            // parser's exception and not with a labelled message.
            var parsed = Discarding(Parser).ParseFrom(Bytes(InputHex));
            // In the merge example the first sub-record brings only the kind and the second only
            // the number. The expected record has both, which tells merging apart from replacing.
            Assert.True(parsed.Equals(Expected), $"{label}: read as {parsed} instead of {Expected}");
            // The bytes show what equality cannot: map fields compare equal whatever their order,
            // so only the rewritten text proves that Unit11 stays ahead of Unit12 after its value
            // changes from 1 to 3.
            var rewritten = Hex(parsed.ToByteArray());
            Assert.True(rewritten == RewrittenHex, $"{label}: written back as [{rewritten}] instead of [{RewrittenHex}]");
        }
    }

    private sealed record Formatted(Enum Value, string ExpectedText) : Example
    {
        public override void Check(string label)
        {
            // The text comes from the C# member, not from the schema, hence MasteryPoint and not
            // MASTERY_POINT. A value outside the members, such as 7 for GoalType, comes out as its
            // digits.
            var text = Value.ToString();
            Assert.True(text == ExpectedText, $"{label}: formats as \"{text}\" instead of \"{ExpectedText}\"");
        }
    }

    /// <summary>
    /// Holds no data of its own. It finds the record types by scanning the assembly, so a type
    /// added to the schema is covered without a new entry in the table.
    /// </summary>
    private sealed record EveryTypeAtDefaults : Example
    {
        public override void Check(string label)
        {
            // GetTypes also returns nested types, so records declared inside other records are
            // included. Interfaces count as abstract and drop out here, as they could not be
            // instantiated below.
            var types = typeof(User).Assembly.GetTypes()
                .Where(t => typeof(IMessage).IsAssignableFrom(t) && !t.IsAbstract)
                .ToList();
            // With an empty list the loop would check nothing and the example would pass, so a
            // minimum of 101 types is demanded first.
            Assert.True(types.Count > 100, $"{label}: only {types.Count} record types found; the schema lost files");
            foreach (var type in types)
            {
                var record = (IMessage)Activator.CreateInstance(type)!;
                // The first type that fails ends the loop, so a failing run names one type even if
                // several are affected.
                Assert.True(record.ToByteArray().Length == 0, $"{label}: a new {type.FullName} writes [{Hex(record.ToByteArray())}]");
                var parser = (MessageParser)type.GetProperty("Parser", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
                Assert.True(Discarding(parser).ParseFrom([]).Equals(record), $"{label}: no bytes do not read back as a new {type.FullName}");
            }
        }
    }
}
