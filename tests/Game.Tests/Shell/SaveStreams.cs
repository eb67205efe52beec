using System.Buffers.Binary;
using System.Text;

namespace Game.Tests.Shell;

/// <summary>Save streams for the tests: the exact layout of earlier builds, and hand-made variants.</summary>
static class SaveStreams
{
    // The 192 bytes before the member values, record by record, as earlier builds wrote them.
    const string HeaderHex = "00" + "01000000" + "FFFFFFFF" + "01000000" + "00000000";
    const string LibraryHex = "0C" + "02000000" + "46"
        + "417373656D626C792D537472616E642C2056657273696F6E3D302E302E302E302C2043756C747572653D6E65757472616C2C205075626C69634B6579546F6B656E3D6E756C6C";
    const string ClassHex = "05" + "01000000" + "0C" + "436F72656B69742E44617461" + "05000000"
        + "15" + "70726976616379506F6C6963794163636570746564"
        + "0C" + "63757272656E744C6576656C"
        + "07" + "736F756E644F6E"
        + "08" + "6861707469634F6E"
        + "0A" + "66697273745374617274"
        + "0000000000" + "0108010101" + "02000000";

    public static byte[] Prefix => Convert.FromHexString(HeaderHex + LibraryHex + ClassHex);

    /// <summary>The complete stream for one set of values: prefix, the eight value bytes, end record.</summary>
    public static byte[] Expected(bool accepted, int level, bool sound, bool haptic, bool first)
    {
        var tail = new byte[9];
        tail[0] = accepted ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteInt32LittleEndian(tail.AsSpan(1), level);
        tail[5] = sound ? (byte)1 : (byte)0;
        tail[6] = haptic ? (byte)1 : (byte)0;
        tail[7] = first ? (byte)1 : (byte)0;
        tail[8] = 0x0B;
        return [.. Prefix, .. tail];
    }

    public readonly record struct Member(string Name, byte PrimitiveType, byte[] Value)
    {
        public static Member Bool(string name, bool v) => new(name, 1, [v ? (byte)1 : (byte)0]);
        public static Member Int(string name, int v)
        {
            var b = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(b, v);
            return new(name, 8, b);
        }
    }

    /// <summary>A class-with-members-and-types stream with any class name and members.</summary>
    public static byte[] Custom(string className, params Member[] members)
    {
        var s = new MemoryStream();
        var w = new BinaryWriter(s, Encoding.UTF8); // BinaryWriter strings are 7-bit length prefixed UTF-8, as the format wants
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        w.Write((byte)12); w.Write(2); w.Write("Assembly-Strand, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null");
        w.Write((byte)5); w.Write(1); w.Write(className); w.Write(members.Length);
        foreach (var m in members) w.Write(m.Name);
        foreach (var _ in members) w.Write((byte)0);
        foreach (var m in members) w.Write(m.PrimitiveType);
        w.Write(2);
        foreach (var m in members) w.Write(m.Value);
        w.Write((byte)11);
        return s.ToArray();
    }

    public static Member[] StandardMembers(bool accepted, int level, bool sound, bool haptic, bool first) =>
    [
        Member.Bool("privacyPolicyAccepted", accepted),
        Member.Int("currentLevel", level),
        Member.Bool("soundOn", sound),
        Member.Bool("hapticOn", haptic),
        Member.Bool("firstStart", first),
    ];
}
