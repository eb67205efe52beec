using Game.Scenes.Showcase;

namespace Game.Scenes;

/// <summary>The renderer's visual check scene: each area adds its own part here with one line.</summary>
public static class ShowcaseScene
{
    public static void Build()
    {
        ShowcaseCore.Build();
        // One line per area (ShowcaseSpline.Build(); ShowcasePhysics.Build(); ...):
        ShowcaseFigures.Build();
        ShowcaseSpline.Build();
        ShowcasePhysics.Build();
        ShowcaseProps.Build();
    }
}
