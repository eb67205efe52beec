/*
 * Tests how the save data stands up to damage, once in memory and once with real processes. The
 * first benchmark feeds generated byte arrays to SaveFormat.Read, sorts each result into escaped,
 * refused or accepted, and checks accepted values against the bytes. The second starts two copies
 * of this program on one folder, kills one at a random moment and reads the file through
 * SaveFile.TryRead. The last class is what those copies run: it takes its folder and mode from
 * environment variables and prints "saving" after its first save, which the parent waits for.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Corekit;

namespace Bench;

/// <summary>The save reader against mutated and random files: nothing escapes, every accepted record comes from the file.</summary>
public sealed class ShellSaveFuzz : IBenchmark
{
    public string Name => "ShellSaveFuzz";

    const int Inputs = 200_000;

    public void Run(BenchReport report)
    {
        // The fixed seed repeats the same inputs on each run, so the counts of two runs can be
        // compared.
        var rng = new Random(20240611);
        var outcomes = new Dictionary<string, int>();
        int accepted = 0, refused = 0, escaped = 0, wrong = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Inputs; i++)
        {
            byte[] file = NextInput(rng);
            Data? data;
            string problem;
            try
            {
                data = SaveFormat.Read(file, out problem);
            }
            catch (Exception e)
            {
                // The whole input is printed in hex so that it can be read again by hand. The
                // continue keeps it out of the other counts, so accepted, refused and escaped add
                // up to Inputs.
                escaped++;
                Console.WriteLine($"escaped: {e.GetType().Name} on {Convert.ToHexString(file)}");
                continue;
            }
            if (data is null)
            {
                refused++;
                // Cuts a message down to its kind, so that messages differing only in detail are
                // counted together. With a bracket, the text from the first '(' to the next ':' is
                // kept: "a (b: c)" counts as "b". Otherwise it is the text before the first quote:
                // "no field 'x'" counts as "no field".
                string kind = problem.Contains('(') ? problem[(problem.IndexOf('(') + 1)..].Split(':')[0] : problem.Split('\'')[0].Trim();
                outcomes[kind] = outcomes.GetValueOrDefault(kind) + 1;
            }
            else
            {
                accepted++;
                if (!FromTheFile(file, data)) wrong++;
            }
        }
        Console.WriteLine($"{Inputs} inputs in {clock.Elapsed.TotalSeconds:F1} s: accepted {accepted}, refused {refused}, escaped {escaped}, accepted with values not in the file {wrong}");
        foreach (var (kind, n) in outcomes.OrderByDescending(kv => kv.Value).Take(12))
            Console.WriteLine($"  refused: {kind,-50} {n}");
        // Timed apart from the loop above, whose clock also covers making the inputs and checking
        // the results.
        report.Measure("ShellSaveFuzz read of a valid save", 20_000, () => SaveFormat.Read(_valid, out _));
    }

    /// <summary>
    /// Must stay above _prefix: static fields are initialised in the order they are written, and
    /// _prefix slices this array.
    /// </summary>
    static readonly byte[] _valid = SaveFormat.Write(new Data { privacyPolicyAccepted = true, currentLevel = 12, firstStart = false });
    static readonly byte[] _prefix = _valid[..192];
    static readonly int[] _interesting = [0, 1, -1, 5, 11, 12, 70, 0x7F, 0x80, 0xFF, 201, int.MaxValue, int.MinValue];

    /// <summary>
    /// One input in ten is pure noise, one in ten is the first 17 bytes of a real save followed by
    /// noise, and the other eight are freshly written saves with one to six random edits.
    /// </summary>
    static byte[] NextInput(Random rng)
    {
        int pick = rng.Next(10);
        if (pick == 0) return RandomBytes(rng, rng.Next(0, 400));
        if (pick == 1) return [.. _prefix[..17], .. RandomBytes(rng, rng.Next(0, 300))];
        var data = new Data
        {
            privacyPolicyAccepted = rng.Next(2) == 0, currentLevel = rng.Next(int.MinValue, int.MaxValue),
            soundOn = rng.Next(2) == 0, hapticOn = rng.Next(2) == 0, firstStart = rng.Next(2) == 0,
        };
        var bytes = new List<byte>(SaveFormat.Write(data));
        int edits = 1 + rng.Next(6);
        // An edit can cut the file down to nothing, so the count is tested before each one;
        // indexing an empty list would throw.
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = rng.Next(bytes.Count);
            switch (rng.Next(7))
            {
                case 0: bytes[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: bytes[at] = (byte)rng.Next(256); break;
                case 2: bytes.Insert(at, (byte)rng.Next(256)); break;
                case 3: bytes.RemoveAt(at); break;
                case 4: bytes.RemoveRange(at, bytes.Count - at); break;
                case 5:
                    var b = new byte[4];
                    BinaryPrimitives.WriteInt32LittleEndian(b, _interesting[rng.Next(_interesting.Length)]);
                    // Near the end only the bytes that fit are overwritten, so the length stays as
                    // it was: with two bytes left, k stops at 2.
                    for (int k = 0; k < 4 && at + k < bytes.Count; k++) bytes[at + k] = b[k];
                    break;
                default:
                    // Takes 1 to 23 bytes, cut to what is left after at, and inserts them at
                    // another random place, which shifts all that follows. GetRange returns a
                    // copy, so inserting into the same list is fine.
                    int len = Math.Min(rng.Next(1, 24), bytes.Count - at);
                    bytes.InsertRange(rng.Next(bytes.Count), bytes.GetRange(at, len));
                    break;
            }
        }
        return [.. bytes];
    }

    static byte[] RandomBytes(Random rng, int n)
    {
        var b = new byte[n];
        rng.NextBytes(b);
        return b;
    }

    /// <summary>An intact layout must give exactly its value bytes; any other accepted file must hold the level it gave.</summary>
    static bool FromTheFile(byte[] file, Data d)
    {
        // Byte 192 is privacyPolicyAccepted, 193 to 196 the level in little-endian order, and 197
        // to 199 the other three flags, where any nonzero byte means true. If SaveFormat's layout
        // changes, these offsets must follow, or intact files fall through to the weaker test
        // below.
        if (file.Length == 201 && file.AsSpan(0, 192).SequenceEqual(_prefix) && file[200] == 0x0B)
            return d.privacyPolicyAccepted == (file[192] != 0) && d.currentLevel == BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(193))
                && d.soundOn == (file[197] != 0) && d.hapticOn == (file[198] != 0) && d.firstStart == (file[199] != 0);
        // Edits may have moved the fields, so the level's four bytes are searched for at any
        // offset and the flags are not checked. Level 12 is looked for as 0C 00 00 00.
        Span<byte> level = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(level, d.currentLevel);
        return file.AsSpan().IndexOf(level) >= 0;
    }
}

/// <summary>
/// Two copies saving in a loop on one data folder; one of them is killed at a random moment, the file
/// is read at once (while the other goes on saving), and the killed copy is started again.
/// Runs this benchmark program itself as the children (see <see cref="ShellSaveLoopChild"/>).
/// </summary>
public sealed class ShellSaveKill : IBenchmark
{
    public string Name => "ShellSaveKill";

    const int Kills = 60;

    public void Run(BenchReport report)
    {
        foreach (var mode in new[] { "replace", "in-place" })
        {
            string dir = Directory.CreateTempSubdirectory("mergetide-kill-").FullName;
            string path = dir + "/data.dat";
            var rng = new Random(7);
            int readable = 0, missing = 0, broken = 0, empty = 0;
            long highest = 0;
            var clock = Stopwatch.StartNew();
            var copies = new Process?[2];
            try
            {
                for (int c = 0; c < 2; c++) copies[c] = StartSaving(dir, mode);
                for (int k = 0; k < Kills; k++)
                {
                    int victim = rng.Next(2);
                    // The sleep sets the moment to about a millisecond and the spin shifts it by
                    // finer steps, so that kills fall at varied points within a save.
                    Thread.Sleep(rng.Next(0, 40));
                    Thread.SpinWait(rng.Next(0, 200_000));
                    copies[victim]!.Kill(entireProcessTree: true);
                    // The killed copy must be gone before the file is read, so that only the
                    // surviving copy can still be writing.
                    copies[victim]!.WaitForExit();
                    copies[victim]!.Dispose();

                    // Counted on its own, beside the outcome below: the surviving copy keeps
                    // saving, so the file may change between this test and the read.
                    if (File.Exists(path) && new FileInfo(path).Length == 0) empty++;
                    switch (SaveFile.TryRead(path, out var data, out string problem))
                    {
                        // Each new copy starts again at level 1, so highest is the furthest any
                        // one copy was seen to get, not a total of saves.
                        case SaveFile.ReadOutcome.Read: readable++; highest = Math.Max(highest, data!.currentLevel); break;
                        case SaveFile.ReadOutcome.Missing: missing++; break;
                        default: broken++; if (broken <= 3) Console.WriteLine($"  {mode} kill {k}: unreadable ({problem})"); break;
                    }
                    copies[victim] = StartSaving(dir, mode);
                }
            }
            finally
            {
                // Also reached when a start fails. An entry may then be null, or a process already
                // disposed, on which Kill throws the InvalidOperationException that is swallowed
                // here.
                foreach (var p in copies)
                {
                    if (p is null) continue;
                    try { p.Kill(entireProcessTree: true); p.WaitForExit(); } catch (InvalidOperationException) { }
                    p.Dispose();
                }
            }
            // Counted once both copies have ended, so a save still in progress cannot add to the
            // number, and before the folder is deleted.
            int tmpLeft = Directory.GetFiles(dir, "data.dat.*" + SaveFile.TempSuffix).Length;
            Console.WriteLine($"{mode}: {Kills} kills of one of two copies on one folder in {clock.Elapsed.TotalSeconds:F1} s: readable {readable}, " +
                $"missing {missing}, broken {broken} (empty {empty}), temporary files left {tmpLeft}, highest level read {highest}");
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Starts a copy and waits for its first completed save.</summary>
    static Process StartSaving(string dir, string mode)
    {
        var child = StartChild(dir, mode);
        string? line;
        // Other lines the child prints first are skipped; null means that its output was closed,
        // so it ended without a save.
        do line = child.StandardOutput.ReadLine(); while (line is not null && line != "saving");
        if (line is null) throw new InvalidOperationException("child ended before saving: " + child.StandardError.ReadToEnd());
        return child;
    }

    static Process StartChild(string dir, string mode)
    {
        // Redirected output and the environment variables set below both require UseShellExecute
        // to be false.
        var info = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Under "dotnet bench.dll" the process path is dotnet itself: pass the program again.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") info.ArgumentList.Add(typeof(ShellSaveKill).Assembly.Location);
        info.ArgumentList.Add(ShellSaveLoopChild.ChildName);
        info.Environment[ShellSaveLoopChild.DirVariable] = dir;
        info.Environment[ShellSaveLoopChild.ModeVariable] = mode;
        return Process.Start(info)!;
    }
}

/// <summary>The child of <see cref="ShellSaveKill"/>: saves a rising level forever. Does nothing in an ordinary run.</summary>
public sealed class ShellSaveLoopChild : IBenchmark
{
    public const string ChildName = "ShellSaveLoopChild";
    public const string DirVariable = "MERGETIDE_SAVE_LOOP_DIR";
    public const string ModeVariable = "MERGETIDE_SAVE_LOOP_MODE";

    public string Name => ChildName;

    public void Run(BenchReport report)
    {
        string? dir = Environment.GetEnvironmentVariable(DirVariable);
        if (string.IsNullOrEmpty(dir))
        {
            Console.WriteLine("(only runs as the child of ShellSaveKill)");
            return;
        }
        string path = dir + "/data.dat";
        bool inPlace = Environment.GetEnvironmentVariable(ModeVariable) == "in-place";
        var data = new Data { privacyPolicyAccepted = true, firstStart = false };
        // There is no end condition: the loop stops when the parent kills the process or a write
        // fails.
        for (int level = 1; ; level++)
        {
            data.currentLevel = level;
            if (inPlace)
            {
                // How the save used to be written: truncate and rewrite the file itself.
                using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
                // FileMode.Create has already emptied the file, so a kill before this write is
                // complete leaves it empty or cut short.
                fs.Write(SaveFormat.Write(data));
                fs.Flush(flushToDisk: true);
            }
            else if (!SaveFile.TryWrite(path, data, out string problem))
            {
                Console.Error.WriteLine(problem);
                return;
            }
            // Printed once, after the first save is written and closed, so the parent never reads
            // before a file exists.
            if (level == 1) Console.WriteLine("saving");
        }
    }
}
