/*
 * Feeds generated files to SaveFormat.Read and checks that each is either refused or read back as
 * values its own bytes hold. _anyFile draws from three sources: valid streams changed by a few
 * edits, random bytes, and a real 17-byte header followed by random bytes. FromTheFile then judges
 * the result, field by field if the layout is intact and by the level alone if not. An exception
 * from the reader fails the property too.
 */
using System.Buffers.Binary;
using Corekit;
using FsCheck;
using FsCheck.Fluent;

namespace Game.Tests.Shell;

/// <summary>Property checks of the reader on mutated and random files (the long run lives in bench/).</summary>
public class SaveFuzzTests
{
    enum Edit { FlipBit, SetByte, Insert, Delete, Truncate, OverwriteInt }

    static readonly Gen<byte[]> _validStream =
        from level in ArbMap.Default.GeneratorFor<int>()
        from flags in Gen.Choose(0, 15)
        select SaveFormat.Write(new Data
        {
            privacyPolicyAccepted = (flags & 1) != 0, currentLevel = level,
            soundOn = (flags & 2) != 0, hapticOn = (flags & 4) != 0, firstStart = (flags & 8) != 0,
        });

    static readonly Gen<(Edit, int, int)> _edit =
        from kind in Gen.Elements(Enum.GetValues<Edit>())
        from pos in Gen.Choose(0, 1000)
        from value in Gen.Elements(0, 1, 0x7F, 0x80, 0xFF, -1, int.MaxValue, int.MinValue, 5, 11, 12, 70, 201)
        select (kind, pos, value);

    static byte[] Apply(byte[] bytes, (Edit kind, int pos, int value) e)
    {
        // An earlier edit can leave nothing, as Truncate at position 0 does, and the modulo below
        // would then divide by zero.
        if (bytes.Length == 0) return bytes;
        // The position wraps to the current length: with 201 bytes a drawn 1000 becomes 196, the
        // last byte of the level.
        int at = e.pos % bytes.Length;
        var list = new List<byte>(bytes);
        switch (e.kind)
        {
            case Edit.FlipBit: list[at] ^= (byte)(1 << (e.value & 7)); break;
            case Edit.SetByte: list[at] = (byte)e.value; break;
            case Edit.Insert: list.Insert(at, (byte)e.value); break;
            case Edit.Delete: list.RemoveAt(at); break;
            case Edit.Truncate: list.RemoveRange(at, list.Count - at); break;
            case Edit.OverwriteInt:
                var b = new byte[4];
                BinaryPrimitives.WriteInt32LittleEndian(b, e.value);
                // An overwrite near the end is cut short: at 199 of 201 bytes only two of the four
                // are written.
                for (int i = 0; i < 4 && at + i < list.Count; i++) list[at + i] = b[i];
                break;
        }
        return [.. list];
    }

    static readonly Gen<byte[]> _mutated =
        from start in _validStream
        from edits in Gen.ListOf(_edit).Where(l => l.Count is > 0 and <= 6)
        select edits.Aggregate(start, Apply);

    static readonly Gen<byte[]> _anyFile = Gen.Frequency(
        (6, _mutated),
        (2, ArbMap.Default.GeneratorFor<byte[]>()),
        (1, ArbMap.Default.GeneratorFor<byte[]>().Select(tail => (byte[])[.. SaveFormat.Write(new Data())[..17], .. tail])));

    /// <summary>Refused, or every field taken from the bytes of the file.</summary>
    static bool FromTheFile(byte[] file, Data? d)
    {
        if (d is null) return true;
        byte[] prefix = SaveFormat.Write(new Data())[..192];
        // The prefix does not depend on the values, so in a file of this shape each field has a
        // fixed place: accepted at 192, level at 193 to 196, then the three flags.
        if (file.Length == 201 && file.AsSpan(0, 192).SequenceEqual(prefix) && file[200] == 0x0B)
            return d.privacyPolicyAccepted == (file[192] != 0) && d.currentLevel == BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(193))
                && d.soundOn == (file[197] != 0) && d.hapticOn == (file[198] != 0) && d.firstStart == (file[199] != 0);
        // In other layouts the fields may have moved, so the level's four bytes only have to occur
        // somewhere in the file.
        Span<byte> level = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(level, d.currentLevel);
        return file.AsSpan().IndexOf(level) >= 0;
    }

    [Fact]
    public void DamagedFilesAreRefusedOrReadFromTheirOwnBytes() =>
        Prop.ForAll(_anyFile.ToArbitrary(), file => FromTheFile(file, SaveFormat.Read(file, out _)))
            .Check(FsCheck.Config.QuickThrowOnFailure.WithMaxTest(5000));
}
