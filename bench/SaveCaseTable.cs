/*
 * Runs each save file case through a real start-up in its own temporary folder and prints a
 * Markdown table row for it. Run plants the case's files, StartAndWin boots the game on that
 * folder and wins one level, and the case's Observe then describes what is on disk. The order
 * matters, since the files must be in place before the loading scene runs and can be judged only
 * after the win. Saved, Bad and Untouched turn the folder's state into the text of the row.
 */
using System.Diagnostics;
using Corekit;
using Engine;
using Engine.Testing;
using Game.Scenes;

namespace Bench;

/// <summary>
/// The save file and data folder cases, each through the real start-up (loading scene, load, privacy
/// dialog accepted, a won level): one table row per case with what should happen and what did.
/// </summary>
public sealed class SaveCaseTable : IBenchmark
{
    public string Name => "SaveCaseTable";

    /// <summary>
    /// Plant and Observe both receive the case's temporary folder, before start-up and after the
    /// win. Expected is only printed beside the observed text, not compared with it, so a reader
    /// judges the row.
    /// </summary>
    sealed record Case(string Name, string Expected, Action<string> Plant, Func<string, string> Observe);

    /// <summary>
    /// Used whole as the valid file and, cut to its first 150 bytes, as the truncated one.
    /// </summary>
    static readonly byte[] _level7 = SaveFormat.Write(new Data { privacyPolicyAccepted = true, currentLevel = 7, firstStart = false });

    public void Run(BenchReport report)
    {
        var cases = new List<Case>
        {
            new("no file", "defaults; file written", _ => { }, d => Saved(d)),
            new("valid file, level 7", "level 7 read; win saves 8", d => File.WriteAllBytes(Save(d), _level7), d => Saved(d)),
            new("empty file", "defaults; kept as .bad; fresh file", d => File.WriteAllBytes(Save(d), []), d => Saved(d) + Bad(d)),
            new("random bytes", "defaults; kept as .bad; fresh file", d => File.WriteAllBytes(Save(d), RandomBytes(300)), d => Saved(d) + Bad(d)),
            new("truncated save", "defaults; kept as .bad; fresh file", d => File.WriteAllBytes(Save(d), _level7[..150]), d => Saved(d) + Bad(d)),
            new("200 KB file", "defaults; kept as .bad; fresh file", d => File.WriteAllBytes(Save(d), new byte[200_000]), d => Saved(d) + Bad(d)),
            new("older .bad present", "latest damaged file replaces it", d => { File.WriteAllBytes(Save(d) + ".bad", [1]); File.WriteAllBytes(Save(d), [2, 2]); },
                d => Bad(d).TrimStart(';', ' ')),
            new("negative level", "read as 0; win saves 1", d => File.WriteAllBytes(Save(d), SaveFormat.Write(new Data { privacyPolicyAccepted = true, currentLevel = -5, firstStart = false })), d => Saved(d)),
            new("level int.MaxValue", "stays at the top after a win", d => File.WriteAllBytes(Save(d), SaveFormat.Write(new Data { privacyPolicyAccepted = true, currentLevel = int.MaxValue, firstStart = false })), d => Saved(d)),
            new("folder named data.dat", "defaults; left alone; nothing saved", d => Directory.CreateDirectory(Save(d)), d => Untouched(d)),
            new("FIFO named data.dat", "no hang; left alone; nothing saved", d => Fifo(Save(d)), d => Untouched(d)),
            new("link to /dev/zero", "no hang; left alone; nothing saved", d => File.CreateSymbolicLink(Save(d), "/dev/zero"), d => Untouched(d)),
            new("link loop", "left alone; nothing saved", d => File.CreateSymbolicLink(Save(d), Save(d)), d => Untouched(d)),
            new("dangling link", "treated as missing; link replaced by a file", d => File.CreateSymbolicLink(Save(d), d + "/elsewhere"),
                d => Saved(d) + (File.Exists(d + "/elsewhere") ? "; link target written!" : "; target not created")),
            new("planted data.dat.tmp link", "link target untouched", d => { File.WriteAllText(d + "/victim", "keep"); File.CreateSymbolicLink(Save(d) + ".tmp", d + "/victim"); },
                d => Saved(d) + (File.ReadAllText(d + "/victim") == "keep" ? "; victim untouched" : "; victim overwritten!")),
            new("planted data.dat.bad link", "link replaced, target untouched", d => { File.WriteAllText(d + "/victim", "keep"); File.CreateSymbolicLink(Save(d) + ".bad", d + "/victim"); File.WriteAllBytes(Save(d), [3]); },
                d => Bad(d) + (File.ReadAllText(d + "/victim") == "keep" ? "; victim untouched" : "; victim overwritten!")),
            new("stale temp file of a dead save", "removed at start-up", d =>
                {
                    // The write time is set five minutes back so that the file looks left over
                    // from an earlier run, not like a save in progress.
                    File.WriteAllBytes(Save(d) + ".dead.tmp", [9]);
                    File.SetLastWriteTimeUtc(Save(d) + ".dead.tmp", DateTime.UtcNow.AddMinutes(-5));
                },
                d => Saved(d) + (File.Exists(Save(d) + ".dead.tmp") ? "; temp left" : "; temp removed")),
            new("data folder is a file", "warning; plays on without saving", d => { }, d => Saved(d)),
        };

        Console.WriteLine("| case | expected | observed | warnings/errors |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var c in cases)
        {
            string dir = Directory.CreateTempSubdirectory("mergetide-case-").FullName;
            try
            {
                // This case is picked by its name, so renaming it in the list means renaming it
                // here. The game gets the path of an empty file as its data folder, while Plant
                // and Observe still get the real folder around it.
                string data = c.Name == "data folder is a file" ? dir + "/blocker" : dir;
                if (data != dir) File.WriteAllText(data, "");
                c.Plant(dir);
                // The time covers start-up, the win and Observe, because the string below reads
                // the clock last. A hang on a special file would show here.
                var clock = Stopwatch.StartNew();
                var (lines, level) = StartAndWin(data);
                string observed = $"level {level}; {c.Observe(dir)} ({clock.ElapsedMilliseconds} ms)";
                Console.WriteLine($"| {c.Name} | {c.Expected} | {observed} | {string.Join(" / ", lines)} |");
            }
            catch (Exception e)
            {
                // A failing case becomes a row of its own and the remaining cases still run.
                Console.WriteLine($"| {c.Name} | {c.Expected} | THREW {e.GetType().Name}: {e.Message} | |");
            }
            finally
            {
                // Deleting recursively removes symbolic links themselves and does not follow them,
                // so a target such as /dev/zero is not touched.
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    /// <summary>Start-up in the loading scene, the dialog accepted, the game scene entered, one level won.</summary>
    static (List<string> lines, int level) StartAndWin(string dataDir)
    {
        using var host = new TestHost();
        var platform = PlatformServices.UseRecording();
        // The path and the scene list must be set before the loading scene is loaded, or start-up
        // would work on another folder or find no scene.
        App.PersistentDataPath = dataDir;
        GameScenes.RegisterAll();
        host.LoadScene(GameScenes.Loading);
        platform.Dialog.PressPositive();
        host.RunUntil(() => SceneManager.ActiveScene.BuildIndex == GameScenes.Game, 240);
        // Counts a win without playing the level; a save at level 7 should then read 8.
        CK.AddLevel();
        // Keeps warnings and errors, except those starting with "Sendet", and cuts long texts to
        // 90 characters to keep the row readable. ToList copies them out before the host is
        // disposed on return.
        var lines = host.LogSink.Messages
            .Where(m => m.Severity >= LogLevel.Warning && !m.Text.StartsWith("Sendet", StringComparison.Ordinal))
            .Select(m => m.Text.Length > 90 ? m.Text[..90] + "..." : m.Text).ToList();
        return (lines, Values.currentLevel);
    }

    static string Save(string dir) => dir + "/data.dat";

    /// <summary>
    /// Reads the file back with the game's own reader, so a row shows the level on disk next to the
    /// level in memory from StartAndWin. When reading fails, the reader's reason is shown instead.
    /// </summary>
    static string Saved(string dir) =>
        SaveFile.TryRead(Save(dir), out var d, out string problem) == SaveFile.ReadOutcome.Read
            ? $"file: level {d!.currentLevel}, privacy {(d.privacyPolicyAccepted ? "accepted" : "not accepted")}"
            : $"no readable file ({problem})";

    /// <summary>
    /// File.Exists follows links, so the LinkTarget test is what tells a real .bad file from a
    /// planted link still in place. After the truncated save, a kept copy would show as 150 bytes.
    /// </summary>
    static string Bad(string dir) => File.Exists(Save(dir) + ".bad") && new FileInfo(Save(dir) + ".bad").LinkTarget == null
        ? $"; .bad holds {new FileInfo(Save(dir) + ".bad").Length} bytes" : "; no .bad file";

    static string Untouched(string dir)
    {
        var kind = PosixFiles.KindOf(Save(dir));
        // One entry is data.dat itself, so 0 means the game left nothing else in the folder.
        int others = Directory.GetFileSystemEntries(dir).Length - 1;
        string what = kind switch { FileKind.Directory => "folder", FileKind.Regular => "file", _ => "special file" };
        return $"data.dat left as it was (a {what}); {others} other files";
    }

    static void Fifo(string path)
    {
        // Waiting for mkfifo ensures the pipe exists before the game starts. If the tool is not
        // installed, Process.Start throws and the case gets a THREW row.
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
    }

    static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        // Seeding with the length gives the same bytes on every run, so the case can be repeated.
        new Random(n).NextBytes(b);
        return b;
    }
}
