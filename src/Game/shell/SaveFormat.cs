using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Text;

namespace Corekit;

/// <summary>
/// The save file layout: one MS-NRBF stream holding a single <see cref="Data"/> record.
/// The writer emits the fixed byte layout earlier builds wrote; the reader decodes with the
/// safe NRBF decoder and takes the members by name.
/// </summary>
public static class SaveFormat
{
    public const string LibraryName = "Assembly-Strand, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string ClassName = "Corekit.Data";

    /// <summary>Larger files are not save files; refuse them before reading them into memory.</summary>
    public const int MaxFileBytes = 64 * 1024;

    static readonly string[] _memberNames = ["privacyPolicyAccepted", "currentLevel", "soundOn", "hapticOn", "firstStart"];

    // Primitive type codes of the members, in record order: boolean, int32, boolean, boolean, boolean.
    static readonly byte[] _memberPrimitives = [1, 8, 1, 1, 1];

    const byte RecordHeader = 0;
    const byte RecordClassWithMembersAndTypes = 5;
    const byte RecordLibrary = 12;
    const byte RecordMessageEnd = 11;
    const int RootId = 1;
    const int LibraryId = 2;

    public static byte[] Write(Data data)
    {
        var buf = new List<byte>(256);
        buf.Add(RecordHeader);
        AddInt(buf, RootId);
        AddInt(buf, -1);
        AddInt(buf, 1);
        AddInt(buf, 0);

        buf.Add(RecordLibrary);
        AddInt(buf, LibraryId);
        AddString(buf, LibraryName);

        buf.Add(RecordClassWithMembersAndTypes);
        AddInt(buf, RootId);
        AddString(buf, ClassName);
        AddInt(buf, _memberNames.Length);
        foreach (var name in _memberNames) AddString(buf, name);
        for (int i = 0; i < _memberNames.Length; i++) buf.Add(0); // all primitive
        buf.AddRange(_memberPrimitives);
        AddInt(buf, LibraryId);

        buf.Add(data.privacyPolicyAccepted ? (byte)1 : (byte)0);
        AddInt(buf, data.currentLevel);
        buf.Add(data.soundOn ? (byte)1 : (byte)0);
        buf.Add(data.hapticOn ? (byte)1 : (byte)0);
        buf.Add(data.firstStart ? (byte)1 : (byte)0);

        buf.Add(RecordMessageEnd);
        return [.. buf];
    }

    /// <summary>
    /// Reads a save stream. Returns null (with the reason) for anything that is not a complete
    /// <see cref="Data"/> record; never throws.
    /// </summary>
    public static Data? Read(ReadOnlySpan<byte> bytes, out string problem)
    {
        if (bytes.Length == 0) { problem = "the file is empty"; return null; }
        if (bytes.Length > MaxFileBytes) { problem = $"the file is too large ({bytes.Length} bytes)"; return null; }
        try
        {
            using var stream = new MemoryStream(bytes.ToArray(), writable: false);
            var root = NrbfDecoder.Decode(stream);
            if (root is not ClassRecord record) { problem = $"the root record is {root.RecordType}, not a class"; return null; }
            string name = record.TypeName.FullName;
            if (name != ClassName) { problem = $"the record is of class '{Clip(name)}', not {ClassName}"; return null; }

            var data = new Data();
            if (!TryMember(record, "privacyPolicyAccepted", out data.privacyPolicyAccepted, out problem)) return null;
            if (!TryMember(record, "currentLevel", out data.currentLevel, out problem)) return null;
            if (!TryMember(record, "soundOn", out data.soundOn, out problem)) return null;
            if (!TryMember(record, "hapticOn", out data.hapticOn, out problem)) return null;
            if (!TryMember(record, "firstStart", out data.firstStart, out problem)) return null;
            problem = "";
            return data;
        }
        catch (Exception e)
        {
            // The decoder reports damage through several exception types (and has had faults of its own); all mean "not a save".
            problem = $"the file is not a readable save stream ({e.GetType().Name}: {Clip(e.Message)})";
            return null;
        }
    }

    static bool TryMember<T>(ClassRecord record, string member, out T value, out string problem) where T : struct
    {
        value = default;
        if (!record.HasMember(member)) { problem = $"member '{member}' is missing"; return false; }
        if (record.GetRawValue(member) is not T v) { problem = $"member '{member}' is not a {typeof(T).Name}"; return false; }
        value = v;
        problem = "";
        return true;
    }

    static string Clip(string s)
    {
        s = s.ReplaceLineEndings(" ");
        return s.Length <= 80 ? s : s[..80] + "...";
    }

    static void AddInt(List<byte> buf, int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        foreach (var x in b) buf.Add(x);
    }

    static void AddString(List<byte> buf, string s)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(s);
        uint len = (uint)utf8.Length;
        while (len >= 0x80)
        {
            buf.Add((byte)(len | 0x80));
            len >>= 7;
        }
        buf.Add((byte)len);
        buf.AddRange(utf8);
    }
}
