/*
 * Checks that SaveFormat writes an exact binary stream, reads it back and refuses damaged input
 * with a reason. The streams come from the SaveStreams helpers: Expected builds the full correct
 * stream, and Custom builds one with a chosen class name and members. A stored file from an
 * earlier build ties those helpers to real bytes, so the writer is not only compared with test
 * code. Reading returns null for a refused stream and gives the reason through its out parameter.
 */
using Corekit;
using FsCheck;
using FsCheck.Fluent;
using static Game.Tests.Shell.SaveStreams;

namespace Game.Tests.Shell;

public class SaveFormatTests
{
    // A save written by an earlier build: accepted, level 17, sound off, haptics on, not the first start.
    static readonly byte[] _earlierBuildFile = Convert.FromHexString(
        "0001000000FFFFFFFF01000000000000000C0200000046417373656D626C792D537472616E642C2056657273696F6E3D" +
        "302E302E302E302C2043756C747572653D6E65757472616C2C205075626C69634B6579546F6B656E3D6E756C6C050100" +
        "00000C436F72656B69742E44617461050000001570726976616379506F6C69637941636365707465640C63757272656E" +
        "744C6576656C07736F756E644F6E086861707469634F6E0A666972737453746172740000000000010801010102000000" +
        "01110000000001000B");

    /// <summary>
    /// The arguments follow the order of the tuples compared below: accepted, level, sound,
    /// haptics, first start. Four of the five are booleans, so a swapped pair would compile without
    /// complaint.
    /// </summary>
    static Data D(bool accepted, int level, bool sound, bool haptic, bool first) =>
        new() { privacyPolicyAccepted = accepted, currentLevel = level, soundOn = sound, hapticOn = haptic, firstStart = first };

    static void AssertData(Data? actual, bool accepted, int level, bool sound, bool haptic, bool first)
    {
        Assert.NotNull(actual);
        Assert.Equal((accepted, level, sound, haptic, first),
            (actual.privacyPolicyAccepted, actual.currentLevel, actual.soundOn, actual.hapticOn, actual.firstStart));
    }

    [Theory]
    [InlineData(false, 0, true, true, false)]   // what the first start leaves
    [InlineData(false, 0, true, true, true)]    // the process-start defaults
    [InlineData(true, 3, false, true, false)]
    [InlineData(true, 300, false, false, true)]
    [InlineData(false, -1, true, false, false)]
    [InlineData(true, int.MaxValue, true, true, true)]
    [InlineData(false, int.MinValue, false, false, false)]
    public void WriterProducesTheExactStream(bool accepted, int level, bool sound, bool haptic, bool first)
    {
        byte[] written = SaveFormat.Write(D(accepted, level, sound, haptic, first));
        // The length does not depend on the values: the level takes four bytes whether it is 0 or
        // int.MinValue, and each flag takes one.
        Assert.Equal(201, written.Length);
        // Comparing hex text makes a failure show the differing bytes in readable form.
        Assert.Equal(Convert.ToHexString(Expected(accepted, level, sound, haptic, first)), Convert.ToHexString(written));
    }

    [Fact]
    public void FileOfAnEarlierBuildIsRead()
    {
        // This checks the helper first. If Expected did not match the stored file byte for byte,
        // the other tests built on it would prove little.
        Assert.Equal(_earlierBuildFile, Expected(true, 17, false, true, false));
        AssertData(SaveFormat.Read(_earlierBuildFile, out _), true, 17, false, true, false);
    }

    [Fact]
    public void EveryRecordRoundTrips() =>
        Prop.ForAll<int, byte>((l, flags) =>
        {
            // The low four bits of one random byte become the four flags, and the higher bits are
            // ignored. For example, flags = 5 gives accepted and haptics true, sound and first
            // start false.
            bool a = (flags & 1) != 0, s = (flags & 2) != 0, h = (flags & 4) != 0, f = (flags & 8) != 0;
            var back = SaveFormat.Read(SaveFormat.Write(D(a, l, s, h, f)), out _);
            return back is not null && (back.privacyPolicyAccepted, back.currentLevel, back.soundOn, back.hapticOn, back.firstStart) == (a, l, s, h, f);
        }).QuickCheckThrowOnFailure();

    /// <summary>
    /// Each row pairs a description with its bytes. Most rows change one thing in an otherwise
    /// valid stream, so a refusal points at a single rule.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged()
    {
        // The fixed seed gives the same random rows on each run, so a failing row can be
        // reproduced.
        var rng = new System.Random(5);
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "header only", Expected(true, 1, true, true, true)[..17] },
            { "another class name", Custom("Corekit.Date", StandardMembers(true, 4, true, true, false)) },
            { "a class of another namespace", Custom("Other.Data", StandardMembers(true, 4, true, true, false)) },
            { "a missing member", Custom("Corekit.Data", StandardMembers(true, 4, true, true, false)[..4]) },
            { "a member of the wrong type", Custom("Corekit.Data",
                Member.Bool("privacyPolicyAccepted", true), Member.Bool("currentLevel", true), Member.Bool("soundOn", true),
                Member.Bool("hapticOn", true), Member.Bool("firstStart", false)) },
            { "a member under another name", Custom("Corekit.Data",
                Member.Bool("privacyPolicyAccepted", true), Member.Int("level", 9), Member.Bool("soundOn", true),
                Member.Bool("hapticOn", true), Member.Bool("firstStart", false)) },
            // A lone string record as the root (BinaryObjectString "hi").
            { "a root that is not a class", Convert.FromHexString("0001000000FFFFFFFF0100000000000000" + "060100000002" + "6869" + "0B") },
            { "plain text", "privacyPolicyAccepted=true\ncurrentLevel=9\n"u8.ToArray() },
            { "a file far too large", new byte[SaveFormat.MaxFileBytes + 1] },
        };
        for (int i = 0; i < 8; i++)
        {
            var bytes = new byte[rng.Next(1, 400)];
            rng.NextBytes(bytes);
            data.Add($"random bytes #{i}", bytes);
        }
        // Random bytes behind a valid header reach deeper into the decoder.
        for (int i = 0; i < 8; i++)
        {
            // The length is at least 18, which leaves one or more random bytes after the 17-byte
            // header copied over the start.
            var bytes = new byte[rng.Next(18, 300)];
            rng.NextBytes(bytes);
            Prefix.AsSpan(0, 17).CopyTo(bytes);
            data.Add($"random records #{i}", bytes);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedInputIsRefusedWithAReason(string what, byte[] bytes)
    {
        var result = SaveFormat.Read(bytes, out string problem);
        Assert.True(result is null, what);
        // The reason must hold visible text and no line break, so it fits into a single log line.
        Assert.False(string.IsNullOrWhiteSpace(problem));
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void TruncationAtEveryLengthIsRefused()
    {
        byte[] full = Expected(true, 123456, false, true, false);
        // The loop stops before the full length, because the whole stream is valid. Its last pass
        // leaves out only the closing 0B byte, and even that must be refused.
        for (int n = 0; n < full.Length; n++)
            Assert.True(SaveFormat.Read(full.AsSpan(0, n), out _) is null, $"{n} of {full.Length} bytes");
    }

    /// <summary>
    /// All rows carry the same record (accepted, level 42, sound on, haptics off, not the first
    /// start), so one expected result serves them. Order, unknown members and trailing bytes may
    /// vary without harm.
    /// </summary>
    public static TheoryData<string, byte[]> Readable() => new()
    {
        { "members reordered", Custom("Corekit.Data",
            Member.Bool("firstStart", false), Member.Int("currentLevel", 42), Member.Bool("hapticOn", false),
            Member.Bool("privacyPolicyAccepted", true), Member.Bool("soundOn", true)) },
        { "an extra member at the end", Custom("Corekit.Data",
            [.. StandardMembers(true, 42, true, false, false), Member.Int("coins", 999)]) },
        { "an extra member in front", Custom("Corekit.Data",
            [Member.Bool("musicOn", false), .. StandardMembers(true, 42, true, false, false)]) },
        { "bytes after the end record", [.. Expected(true, 42, true, false, false), 0xAB, 0xCD] },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void MembersAreTakenByName(string what, byte[] bytes)
    {
        var result = SaveFormat.Read(bytes, out string problem);
        // The refusal reason is part of the message, so a failure tells why the reader turned the
        // stream down.
        Assert.True(result is not null, $"{what}: {problem}");
        AssertData(result, true, 42, true, false, false);
    }
}
