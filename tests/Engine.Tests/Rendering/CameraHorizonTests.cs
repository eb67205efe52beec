using System.Numerics;
using Engine.Testing;

namespace Engine.Tests.Rendering;

public class CameraHorizonTests
{
    [Theory]
    // Looking level: the horizon halves the view, at any height.
    [InlineData(0f, 0f, 0.5f)]
    [InlineData(0f, 40f, 0.5f)]
    // Looking down 10 degrees in a 60 degree view: the horizon sits above the middle by tan(10) / tan(30) of the half height.
    [InlineData(10f, 5f, 0.6527f)]
    // Looking down by more than half the view: the horizon is above the top edge.
    [InlineData(40f, 5f, 1f)]
    // Looking up past half the view: below the bottom edge.
    [InlineData(-40f, 5f, 0f)]
    [InlineData(90f, 5f, 1f)]
    [InlineData(-90f, 5f, 0f)]
    public void TheHorizonHeightFollowsThePitchAndNotTheEyeHeight(float pitchDown, float eyeHeight, float expected)
    {
        using var host = new TestHost();
        var cam = host.Build(() => new SceneObject("Camera").AddComponent<Camera>());
        cam.FieldOfView = 60f;
        cam.Transform.Position = new Vector3(3f, eyeHeight, -7f);
        cam.Transform.Rotation = MathUtil.Euler(pitchDown, 25f, 0f);
        Assert.Equal(expected, cam.HorizonHeight(9f / 16f), 3);
    }
}
