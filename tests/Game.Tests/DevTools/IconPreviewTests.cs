/*
 * Checks that IconPreview turns its icons array into one Image child per entry, laid out from left
 * to right, and that the "icons" tool scene fills three such rows. The first two tests build a
 * canvas and a row by hand inside host.Build, then run a frame before they look at the children.
 * The last one loads the registered scene instead, with App.PersistentDataPath pointed at a
 * temporary folder so that a save would be seen there.
 */
using Corekit;
using Engine;
using Engine.Testing;
using Game.Scenes;

namespace Game.Tests.DevTools;

public class IconPreviewTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void EachPictureGetsANamedImageChildSideBySide(int count)
    {
        using var host = new TestHost();
        var pictures = Enumerable.Range(0, count).Select(i => new Texture2D(4, 4, "p" + i)).ToArray();
        var preview = host.Build(() =>
        {
            var canvas = ShellUi.Canvas("Canvas", 0);
            var row = ShellUi.Element("Row", canvas.Transform, new(0.5f), new(600f, 80f));
            var p = row.AddComponent<IconPreview>();
            p.icons = pictures;
            return p;
        });
        host.Frame();
        var kids = Enumerable.Range(0, preview.Transform.ChildCount).Select(i => preview.Transform.GetChild(i).SceneObject).ToList();
        Assert.Equal(Enumerable.Range(0, count).Select(i => "icon" + i), kids.Select(k => k.Name));
        Assert.Equal(pictures, kids.Select(k => k.GetComponent<Image>()!.Texture));
        // With a count of 0 LastOrDefault gives null, so icon must be null too; otherwise it
        // refers to the last child.
        Assert.Same(kids.LastOrDefault(), preview.icon);
        var xs = kids.Select(k => RectTransform.Of(k).ScreenRect.X).ToList();
        Assert.Equal(xs.OrderBy(x => x), xs);
        // The sort check alone would accept children stacked at the same x, so the positions must
        // also differ from each other.
        Assert.Equal(count, xs.Distinct().Count());
        Assert.DoesNotContain(host.LogLines, l => l.Contains("IconPreview", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingPictureIsToldOnceAndTheRestAreShown()
    {
        using var host = new TestHost();
        var preview = host.Build(() =>
        {
            var p = ShellUi.Element("Row", ShellUi.Canvas("Canvas", 0).Transform, new(0.5f), new(600f, 80f)).AddComponent<IconPreview>();
            // The null sits in the middle, so a count of three children shows that an empty entry
            // keeps its place in the row.
            p.icons = [new Texture2D(2, 2), null, new Texture2D(2, 2)];
            return p;
        });
        host.Frame();
        Assert.Equal(3, preview.Transform.ChildCount);
        Assert.Single(host.LogLines, l => l.Contains("IconPreview 'Row': 1 of 3 icons have no picture", StringComparison.Ordinal));
    }

    [Fact]
    public void TheIconsSceneShowsThreeRowsOfTenAndNeverSaves()
    {
        using var host = new TestHost();
        string data = Directory.CreateTempSubdirectory("mergetide-icons-").FullName;
        try
        {
            App.PersistentDataPath = data;
            GameScenes.RegisterAll();
            Assert.True(SceneManager.IsTool(SceneManager.IndexOf("icons")));
            host.LoadScene(SceneManager.IndexOf("icons"));
            host.Frames(5);
            // Saving is asked for outright, so a missing file at the end means the save was held
            // back, not that nobody tried.
            CK.Save();
            var rows = new List<IconPreview>();
            SceneQuery.FindAll(rows);
            Assert.Equal(["cobalt", "juniper", "fennel"], rows.Select(r => r.Name));
            Assert.All(rows, r => Assert.Equal("icon9", r.icon!.Name));
            Assert.Same(Resources.scr!.cobalt.ad, rows[0].icons[0]);
            Assert.Same(Resources.scr!.juniper.settings, rows[1].icons[3]);
            Assert.Same(Resources.scr!.fennel.x, rows[2].icons[9]);
            // Thirty different pictures, each with something drawn on it.
            var pictures = rows.SelectMany(r => r.icons).ToList();
            Assert.Equal(30, pictures.Distinct().Count());
            Assert.All(pictures, p => Assert.Contains(p!.Pixels, c => c.A > 0.5f));
            Assert.False(File.Exists(data + "/data.dat"), "a tool scene wrote the save file");
        }
        finally
        {
            // Runs after a failed assertion too, and while the host is still alive, since that is
            // disposed only when the method is left.
            Directory.Delete(data, recursive: true);
        }
    }
}
