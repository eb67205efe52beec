/*
 * Writes a recorded run as lines of text and reads them back into a header, a list of events and a
 * frame count. The writing methods each return finished lines for the caller to store: the header
 * first, then step and input lines in frame order, then the end line. Load opens a file and hands
 * it to Parse, which checks the format line, lets ParseHeader consume the fixed header lines, and
 * then reads events until the end line. Both sides share the field order and the spelling of bits,
 * keys and numbers, so a change to one needs the same change in the other and a higher
 * FormatVersion. Refusals come back as null with a one-line problem, which is empty on success.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;

namespace Desktop.Replay;

/// <summary>What a replay starts from: the build that recorded it and the launch values that shape the run.</summary>
/// <param name="Save">The save file's bytes as the run found them; null when there was none.</param>
public sealed record ReplayHeader(string GameVersion, int Seed, string? Design, string? Scene, byte[]? Save)
{
    /// <summary>Roads side by side; null for the game's own number.</summary>
    public int? Roads { get; init; }

    /// <summary>Developer tools on (their keys change the run).</summary>
    public bool Dev { get; init; }

    /// <summary>
    /// Written as 0 or 1 on the hide-ui line, which the reader requires even when this is false.
    /// </summary>
    public bool HideUi { get; init; }

    /// <summary>Design preset fields, each NAME=VALUE.</summary>
    public IReadOnlyList<string> DesignSets { get; init; } = [];
}

/// <summary>One frame's recorded input and time step (either may be absent: nothing changed).</summary>
public readonly record struct ReplayEvent(int Frame, InputFeed? Feed, float? Step);

/// <summary>A parsed replay: header, events in frame order, and the number of frames the run lasted.</summary>
public sealed record ReplayLog(ReplayHeader Header, IReadOnlyList<ReplayEvent> Events, int Frames);

/// <summary>
/// The replay text format: a few header lines, then one line per frame on which the input or the
/// time step changed, then the frame count. Lines, so a tester can read and trim a bug report.
/// </summary>
public static class ReplayFile
{
    public const string Magic = "mergetide-replay";
    /// <summary>Raised whenever the lines change, so a file in an older layout is refused as such rather than misread.</summary>
    public const int FormatVersion = 2;

    /// <summary>Replays are small; anything far larger is not one of ours.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Numbers are written and read with this culture, so a machine that uses decimal commas
    /// produces and accepts the same text.
    /// </summary>
    private static readonly CultureInfo _inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The order here is the order ParseHeader demands. A null value is written as "-". The
    /// design-set lines may number none or many, so the save line after them also marks where they
    /// stop.
    /// </summary>
    public static string HeaderText(ReplayHeader h) =>
        $"{Magic} {FormatVersion}\n" +
        $"version {h.GameVersion}\n" +
        $"seed {h.Seed.ToString(_inv)}\n" +
        $"design {h.Design ?? "-"}\n" +
        $"scene {h.Scene ?? "-"}\n" +
        $"roads {(h.Roads is { } r ? r.ToString(_inv) : "-")}\n" +
        $"dev {Bit(h.Dev)}\n" +
        $"hide-ui {Bit(h.HideUi)}\n" +
        string.Concat(h.DesignSets.Select(d => $"design-set {d}\n")) +
        $"save {(h.Save is null ? "-" : Convert.ToBase64String(h.Save))}\n";

    /// <summary>
    /// The "R" format keeps enough digits for the float to read back exactly, so the replayed step
    /// equals the recorded one.
    /// </summary>
    public static string StepLine(int frame, float step) => $"{frame.ToString(_inv)} step {step.ToString("R", _inv)}\n";

    /// <summary>
    /// Ten space-separated parts, which Parse counts and TryFeed reads by index: frame, the word
    /// input, three bits, x, y, keys, width, height.
    /// </summary>
    public static string InputLine(int frame, InputFeed f) =>
        $"{frame.ToString(_inv)} input {Bit(f.Held)} {Bit(f.Pressed)} {Bit(f.Released)} {f.Position.X.ToString("R", _inv)} {f.Position.Y.ToString("R", _inv)} {KeyNames(f.Keys)} {f.Width.ToString(_inv)} {f.Height.ToString(_inv)}\n";

    public static string EndLine(int frames) => $"end {frames.ToString(_inv)}\n";

    private static char Bit(bool b) => b ? '1' : '0';

    /// <summary>
    /// Bit i of the mask stands for the Key whose value is i, so bits 3 and 5 give those two keys'
    /// names joined by "+". Names never contain spaces, which would break the split into parts.
    /// </summary>
    private static string KeyNames(ulong keys)
    {
        if (keys == 0) return "-";
        var sb = new StringBuilder();
        // Starts at 1 because value 0 is not a key that can be held; TryKeys refuses Key.None as
        // well.
        for (int i = 1; i < 64; i++)
        {
            if ((keys & (1UL << i)) == 0) continue;
            if (sb.Length > 0) sb.Append('+');
            sb.Append(((Key)i).ToString());
        }
        return sb.ToString();
    }

    /// <summary>Reads a replay file; null with one line saying what is wrong when it cannot be played here.</summary>
    public static ReplayLog? Load(string path, out string problem)
    {
        // Parsing happens inside the try too, since the reader fetches the file as it goes and a
        // read may fail halfway.
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { problem = "no such file"; return null; }
            if (info.Length > MaxBytes) { problem = $"the file is too large ({info.Length} bytes)"; return null; }
            using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: false);
            return Parse(reader, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            // Line breaks in the system's message are flattened to keep the problem on one line.
            problem = $"the file cannot be read ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")})";
            return null;
        }
    }

    /// <summary>Parses replay text; never throws on bad content.</summary>
    public static ReplayLog? Parse(TextReader reader, out string problem)
    {
        int lineNo = 0;
        // Counts before reading, so lineNo is the 1-based number of the line last asked for, blank
        // ones included.
        string? Next() { lineNo++; return reader.ReadLine(); }

        string? first = Next();
        var magic = first?.Split(' ');
        // Needs exactly two parts, so an empty input, a different first word or extra text on the
        // line all end here.
        if (magic is not [Magic, var fmt])
        {
            problem = "not a replay file (no replay header line)";
            return null;
        }
        if (fmt != FormatVersion.ToString(_inv))
        {
            // Only a plain number below the current format counts as older: with format 2, "1" is
            // older, while "3", "02" and "x" get the other message.
            bool older = int.TryParse(fmt, NumberStyles.None, _inv, out int n) && n < FormatVersion;
            problem = older
                ? $"replay format {fmt} is an older layout than the format {FormatVersion} this version reads; record the run again with this version"
                : $"replay format {fmt} is not the format {FormatVersion} this version reads";
            return null;
        }

        if (ParseHeader(Next, () => lineNo, out problem) is not { } header) return null;

        var events = new List<ReplayEvent>();
        // Starts below zero so that frame 0 passes the order check.
        int lastFrame = -1;
        bool stepSeen = false, inputSeen = false;
        for (string? line = Next(); line is not null; line = Next())
        {
            if (line.Length == 0) continue;
            var parts = line.Split(' ');
            if (parts[0] == "end")
            {
                // The count must exceed the last event's frame: frames start at 0, so an event on
                // frame 9 needs at least "end 10".
                if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.None, _inv, out int frames) || frames <= lastFrame)
                {
                    problem = $"line {lineNo}: bad end line '{line}'";
                    return null;
                }
                if (Next() is { Length: > 0 }) { problem = $"line {lineNo}: text after the end line"; return null; }
                if (!stepSeen || !inputSeen) { problem = "the first frame has no time step or no input"; return null; }
                problem = "";
                return new ReplayLog(header, events, frames);
            }
            // An equal frame number is allowed because a step and an input on one frame are two
            // separate lines.
            if (!int.TryParse(parts[0], NumberStyles.None, _inv, out int frame) || frame < lastFrame || parts.Length < 2)
            {
                problem = $"line {lineNo}: expected a frame number not below {Math.Max(0, lastFrame)}";
                return null;
            }
            // Later lines hold only changes, so frame 0 must supply both a step and an input as
            // starting values. The same test at the end line covers a run with no event past frame
            // 0.
            if (frame > 0 && (!stepSeen || !inputSeen)) { problem = $"line {lineNo}: the first frame has no time step or no input"; return null; }
            // Each event carries either a feed or a step, the other being null. An unknown word, a
            // wrong number of parts or a bad value gives null and stops the parse.
            ReplayEvent? e = parts[1] switch
            {
                "step" when parts.Length == 3 && TryStep(parts[2], out float step) => new ReplayEvent(frame, null, step),
                "input" when parts.Length == 10 && TryFeed(parts, out var feed) => new ReplayEvent(frame, feed, null),
                _ => null,
            };
            if (e is null) { problem = $"line {lineNo}: cannot read '{Shorten(line)}'"; return null; }
            stepSeen |= e.Value.Step.HasValue;
            inputSeen |= e.Value.Feed.HasValue;
            events.Add(e.Value);
            lastFrame = frame;
        }
        problem = "the file ends without its end line (was the recording cut short?)";
        return null;
    }

    /// <summary>The lines after the format line, up to and including the saved state.</summary>
    private static ReplayHeader? ParseHeader(Func<string?> next, Func<int> lineNo, out string problem)
    {
        string? line = next();
        // Looks at the captured line variable, so each next() changes what it sees. It returns
        // everything after the name and one space, or null when the line is missing, has another
        // name or has no value.
        string? Value(string name) =>
            line is not null && line.StartsWith(name + " ", StringComparison.Ordinal) && line.Length > name.Length + 1 ? line[(name.Length + 1)..] : null;
        string Expected(string name) => $"line {lineNo()}: expected '{name} ...'";

        if (Value("version") is not { } version) { problem = Expected("version"); return null; }
        // Requires the exact version, and is tested before the other values so that a mismatch is
        // reported first.
        if (version != App.Version) { problem = $"recorded by version {version}; this is version {App.Version}"; return null; }
        line = next();
        if (Value("seed") is not { } seedText) { problem = Expected("seed"); return null; }
        if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, _inv, out int seed)) { problem = $"line {lineNo()}: seed '{seedText}' is not a whole number"; return null; }
        line = next();
        if (Value("design") is not { } design) { problem = Expected("design"); return null; }
        if (design != "-" && Array.IndexOf(Cli.LaunchCommand.Designs, design) < 0) { problem = $"line {lineNo()}: unknown design '{design}'"; return null; }
        line = next();
        if (Value("scene") is not { } scene) { problem = Expected("scene"); return null; }
        line = next();
        if (Value("roads") is not { } roadsText) { problem = Expected("roads"); return null; }
        int? roads = null;
        if (roadsText != "-")
        {
            if (!int.TryParse(roadsText, NumberStyles.None, _inv, out int r) || r < 1 || r > Corekit.LaunchOptions.MaxRoads) { problem = $"line {lineNo()}: roads '{roadsText}' is not 1 to {Corekit.LaunchOptions.MaxRoads}"; return null; }
            roads = r;
        }
        line = next();
        // The value is exactly "0" or "1" once past this test, so the line's last character is
        // enough to read it.
        if (Value("dev") is not ("0" or "1") || line is null) { problem = $"line {lineNo()}: expected 'dev 0' or 'dev 1'"; return null; }
        bool dev = line.EndsWith('1');
        line = next();
        if (Value("hide-ui") is not ("0" or "1") || line is null) { problem = $"line {lineNo()}: expected 'hide-ui 0' or 'hide-ui 1'"; return null; }
        bool hideUi = line.EndsWith('1');
        // Design preset fields repeat, none or many, before the saved state.
        var sets = new List<string>();
        // The first line that is not a design-set stays in line, and the save check below reads it
        // from there.
        for (line = next(); Value("design-set") is { } set; line = next())
        {
            if (!Corekit.DesignPresetOverrides.TryParse(set, out _, out _, out string why)) { problem = $"line {lineNo()}: {why}"; return null; }
            sets.Add(set);
        }
        if (Value("save") is not { } save) { problem = Expected("save"); return null; }
        byte[]? saveBytes = null;
        if (save != "-")
        {
            // Base64 turns four characters into at most three bytes, so a buffer as long as the
            // text always suffices; 8 characters give up to 6 bytes, and the resize trims the
            // rest.
            saveBytes = new byte[save.Length];
            if (!Convert.TryFromBase64String(save, saveBytes, out int n)) { problem = $"line {lineNo()}: the saved state is not valid base64"; return null; }
            Array.Resize(ref saveBytes, n);
        }
        problem = "";
        return new ReplayHeader(version, seed, design == "-" ? null : design, scene == "-" ? null : scene, saveBytes)
        {
            Roads = roads,
            Dev = dev,
            HideUi = hideUi,
            DesignSets = sets,
        };
    }

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "...";

    /// <summary>
    /// Accepts 0 to 60 inclusive. The finite test turns away NaN and text such as "1e40", which
    /// parses to infinity.
    /// </summary>
    private static bool TryStep(string text, out float step) =>
        float.TryParse(text, NumberStyles.Float, _inv, out step) && float.IsFinite(step) && step >= 0f && step <= 60f;

    /// <summary>
    /// Expects the ten parts already counted by Parse. The feed stays default unless every field is
    /// valid, and width and height must be at least 1.
    /// </summary>
    private static bool TryFeed(string[] p, out InputFeed feed)
    {
        feed = default;
        if (!TryBit(p[2], out bool held) || !TryBit(p[3], out bool pressed) || !TryBit(p[4], out bool released)) return false;
        if (!float.TryParse(p[5], NumberStyles.Float, _inv, out float x) || !float.IsFinite(x)) return false;
        if (!float.TryParse(p[6], NumberStyles.Float, _inv, out float y) || !float.IsFinite(y)) return false;
        if (!TryKeys(p[7], out ulong keys)) return false;
        if (!int.TryParse(p[8], NumberStyles.None, _inv, out int w) || w < 1) return false;
        if (!int.TryParse(p[9], NumberStyles.None, _inv, out int h) || h < 1) return false;
        feed = new InputFeed(held, pressed, released, new Vector2(x, y), keys, w, h);
        return true;
    }

    private static bool TryBit(string s, out bool b)
    {
        b = s == "1";
        return s is "0" or "1";
    }

    /// <summary>
    /// Reads back what KeyNames writes, with "-" for no keys; a repeated name just sets the same
    /// bit again.
    /// </summary>
    private static bool TryKeys(string s, out ulong keys)
    {
        keys = 0;
        if (s == "-") return true;
        foreach (var name in s.Split('+'))
        {
            // Enum.TryParse also takes numbers, so comparing with the key's own name refuses "5"
            // in place of a name. Values from 64 up are refused because the shift below would wrap
            // round: 64 would set bit 0.
            if (!Enum.TryParse(name, ignoreCase: false, out Key key) || key == Key.None || !Enum.IsDefined(key) || (int)key >= 64 || name != key.ToString())
                return false;
            keys |= 1UL << (int)key;
        }
        return true;
    }
}
