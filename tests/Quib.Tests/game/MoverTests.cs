/*
 * Checks the Mover beneath the controller: how it sizes its capsule and ground sensor, how it
 * corrects its height over the ground, which layers it senses, and what it can step onto. The
 * sizing and adjustment tests call the Mover directly; the layer and walking tests let whole steps
 * run.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Quibber.Character;

namespace Quib.Tests.Game;

public sealed class MoverTests
{
    /// <summary>
    /// The character is 2 tall with its feet 1 below its position. At ratio 0.25 the lowest 0.5 is
    /// the step zone, leaving a capsule 1.5 high centred at 0.25. The sensor runs from that centre
    /// to the feet, 0.75 + 0.5 = 1.25, and the base range adds a thousandth.
    /// </summary>
    [Theory]
    // ratio, expected capsule height, radius, centre y, sensor length, base range
    [InlineData(0.25f, 1.5f, 0.5f, 0.25f, 1.25f, 1.25125f)]
    [InlineData(0f, 2f, 0.5f, 0f, 1f, 1.001f)]        // no step zone: the sensor reaches the feet only
    [InlineData(1f, 0f, 0f, 1f, 2f, 2.002f)]          // no collider height: the radius is cut to 0
    public void Sizing_FollowsHeightThicknessAndStepRatio(float ratio, float height, float radius, float centreY, float length, float range)
    {
        using var f = new CharacterFixture();
        f.Mover.SetStepHeightRatio(ratio);
        var capsule = f.Mover.GetComponent<CapsuleCollider>()!;
        Assert.Equal(height, capsule.Height, 4);
        Assert.Equal(radius, capsule.Radius, 4);
        Assert.Equal(centreY, capsule.Center.Y, 4);
        Assert.Equal(length, f.Mover.Sensor!.castLength, 4);
        Assert.Equal(range, f.Mover.BaseSensorRange, 5);
        if (ratio == 0.25f) Assert.Equal(0.4f, f.Mover.Sensor.sphereCastRadius, 5);
    }

    [Fact]
    public void Thickness_NegativeStoresZero_AndRatioIsClamped()
    {
        using var f = new CharacterFixture();
        f.Mover.SetColliderThickness(-3f);
        Assert.Equal(0f, f.Mover.colliderThickness);
        f.Mover.SetStepHeightRatio(7f);
        Assert.Equal(1f, f.Mover.stepHeightRatio);
    }

    [Theory]
    [InlineData(1.0f, 0f)]        // feet exactly on the ground
    [InlineData(1.1f, -5f)]       // 0.1 above: pulled down by 0.1 / 0.02
    [InlineData(0.9f, 5f)]        // 0.1 below: lifted
    public void GroundAdjustment_BringsFeetToTheSurfaceInOneStep(float height, float expected)
    {
        using var f = new CharacterFixture();
        // With the controller off, only the explicit ground check below acts on the Mover.
        f.Controller.Enabled = false;
        f.Controller.Transform.Position = new Vector3(0, height, 0);
        // At height 1.1 the ground is 1.35 below the capsule's centre, past the base range of
        // 1.25125, so the longer range is needed to find it.
        f.Mover.SetExtendSensorRange(true);
        f.Mover.CheckForGround();
        Assert.True(f.Mover.IsGrounded());
        Assert.Equal(expected, f.Mover.CurrentGroundAdjustmentVelocity.Y, 2);
    }

    [Fact]
    public void LayerChange_ChangesSensorMask_AtNextGroundCheck()
    {
        using var f = new CharacterFixture();
        f.Host.Physics.IgnoreLayerCollision(8, 21);
        f.Mover.GameObject.Layer = 8;
        // Changing the layer alone leaves the old mask in place; it is rebuilt by the ground check
        // in the next step.
        Assert.NotEqual(0, f.Mover.Sensor!.layermask & (1 << 21));
        f.Step();
        Assert.Equal(0, f.Mover.Sensor.layermask & (1 << 21));
        Assert.Equal(0, f.Mover.Sensor.layermask & (1 << Layers.IgnoreRaycast));
        // Layer 0 must stay in the mask, or the character would lose the ordinary ground.
        Assert.NotEqual(0, f.Mover.Sensor.layermask & 1);
    }

    [Theory]
    [InlineData(0.3f, true)]    // below the step height of 0.5: climbed by the ground adjustment
    [InlineData(0.45f, true)]
    [InlineData(1.2f, false)]   // a wall above it stops the character
    public void WalkingForward_ClimbsStepsBelowStepHeight_AndIsStoppedByWalls(float stepHeight, bool climbs)
    {
        // The box is 22 deep around z = 15, so its front face stands at z = 4 and its top at
        // stepHeight.
        using var f = new CharacterFixture(level: _ =>
            CharacterFixture.Box("Step", new Vector3(0, stepHeight / 2f, 15), new Vector3(6, stepHeight, 22)));
        f.Step(10);
        f.Press(Key.W);
        f.Step(100);
        if (climbs)
        {
            Assert.True(f.Position.Z > 5f, $"z {f.Position.Z}");
            Assert.Equal(stepHeight + 1f, f.Position.Y, 1);
            Assert.Equal(ControllerState.Grounded, f.State);
        }
        else
        {
            // The face at 4 less the capsule radius of 0.5 stops the character near 3.5.
            Assert.InRange(f.Position.Z, 2f, 3.6f);
            Assert.Equal(1f, f.Position.Y, 1);
        }
    }
}
