namespace Engine;

/// <summary>Proportions of the stick rig, about one unit tall with the soles at y = 0.</summary>
public static class StickFigureDimensions
{
    public const float LegRadius = 0.05f;
    public const float ArmRadius = 0.042f;
    public const float ThighLength = 0.23f;
    public const float ShinLength = 0.23f;
    public const float HipHeight = ThighLength + ShinLength + LegRadius;
    public const float HipHalfWidth = 0.07f;
    public const float TorsoRadius = 0.085f;
    public const float ShoulderHeight = 0.27f;
    public const float ShoulderHalfWidth = 0.125f;
    public const float UpperArmLength = 0.17f;
    public const float ForearmLength = 0.16f;
    public const float NeckHeight = 0.32f;
    public const float HeadRadius = 0.125f;
    public const float HeadCentreAboveNeck = 0.12f;
}
