using System.Numerics;
using QuorvelGames;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;
using Relay.Tests.Core;

namespace Relay.Tests.Presentation;

public class UtilitiesTests
{
    [Theory]
    [InlineData(1, 0, 0, 90, 0, 0, -1)]
    [InlineData(0, 5, 1, 90, 1, 5, 0)]
    [InlineData(1, 2, 3, 0, 1, 2, 3)]
    public void RotateYDegree_turns_about_y(float x, float y, float z, float angle, float ex, float ey, float ez) =>
        LifecycleTests.AssertNear(new Vector3(ex, ey, ez), Extensions.RotateYDegree(new Vector3(x, y, z), angle));

    [Theory]
    [InlineData(1, 0, 0, 90, 0, -1, 0)]
    [InlineData(0, 1, 7, 90, 1, 0, 7)]
    public void RotateZDegree_turns_about_z(float x, float y, float z, float angle, float ex, float ey, float ez) =>
        LifecycleTests.AssertNear(new Vector3(ex, ey, ez), Extensions.RotateZDegree(new Vector3(x, y, z), angle));

    [Fact]
    public void RotationFromDirection2D_turns_up_onto_the_direction()
    {
        var identity = Extensions.RotationFromDirection2D(Vector2.Zero, new Vector2(0, 1));
        Assert.True(Rotations.Angle(Quaternion.Identity, identity) < 0.01f);

        var right = Extensions.RotationFromDirection2D(Vector2.Zero, new Vector2(1, 0));
        LifecycleTests.AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, right));
        LifecycleTests.AssertNear(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, right));
        Assert.Equal(270f, Rotations.ToEulerDegrees(right).Z, 2);
    }

    [Fact]
    public void Delayed_action_in_real_time_fires_at_time_scale_zero_and_scaled_one_does_not()
    {
        var (host, owner) = TestScenes.WithHost();
        host.Scene.Clock.TimeScale = 0f;
        var real = 0;
        var scaled = 0;
        CoroutineHelper.DelayedAction(owner, () => real++, 1f, realtime: true);
        CoroutineHelper.DelayedAction(owner, () => scaled++, 1f);
        CoroutineHelper.DelayedAction(owner, null, 0.5f, realtime: true);
        host.Step(70);
        Assert.Equal(1, real);
        Assert.Equal(0, scaled);
    }

    [Fact]
    public void Delayed_action_dies_with_its_host()
    {
        var (host, owner) = TestScenes.WithHost();
        var fired = 0;
        CoroutineHelper.DelayedAction(owner, () => fired++, 0.1f);
        owner.Object.SetActive(false);
        owner.Object.SetActive(true);
        host.Step(30);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void Emission_colour_identifier_is_stable()
    {
        Assert.Equal(PropertyIds.Of("_EmissionColor"), Constants.EmissionColor);
        Assert.NotEqual(PropertyIds.Of("_Color"), Constants.EmissionColor);
    }
}
