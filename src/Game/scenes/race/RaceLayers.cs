using Engine;

namespace Game.Scenes;

/// <summary>
/// Collider layers of the race. Figures touch gates, markers, finishes and breakable blocks; the blocks
/// themselves decide to break only while the player's road is in fever.
/// </summary>
internal static class RaceLayers
{
    public const int Default = 0;
    public const int Figure = 10;
    // The road switches the fever collider between these two; its numbers are the ones it uses.
    public const int FeverOff = Race.RoadScript.NormalLayer;
    public const int FeverOn = Race.RoadScript.FeverLayer;
    public const int Breakable = 13;
    public const int Debris = 14;

    public static void Apply()
    {
        for (int other = 0; other < 32; other++)
        {
            // The resting fever collider touches nothing at all.
            Physics.IgnoreLayerCollision(FeverOff, other, true);
            // Blocks answer to any figure and to the burning figure's own collider.
            Physics.IgnoreLayerCollision(Breakable, other, other != FeverOn && other != Figure);
            Physics.IgnoreLayerCollision(FeverOn, other, other != Breakable);
        }
        // Wall blocks bounce off each other and the finish floor, but never hold up a figure.
        Physics.IgnoreLayerCollision(Debris, Figure, true);
    }
}
