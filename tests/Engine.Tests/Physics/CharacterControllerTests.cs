/*
 * Drives a CharacterController through small scenes and checks where it ends up and what it
 * reports about ground, sides and speed. Each test lays the ground, adds any obstacles, creates
 * the character through Character, and then moves it with Walk or with direct Move calls before
 * reading its state. Walk keeps no vertical speed between calls, so many tests first walk with
 * zero velocity to settle the character on the floor. Expected positions refer to the origin at
 * the feet, which a wall holds one radius (0.5) away from its face.
 */
namespace Engine.Tests.Physics;

using System.Numerics;
using Engine.Physics;
using Engine.Tests.Core;
using static Scenery;

public class CharacterControllerTests : EngineTestBase
{
    private const float Gravity = -30f;

    /// <summary>A character whose origin is at its feet, like the player's.</summary>
    private static CharacterController Character(Vector3 feet)
    {
        var go = new GameObject("Player");
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        // The origin lies at the feet because the centre is raised by half of the height: the
        // capsule spans y 0 to 2 above it.
        cc.Center = new Vector3(0, 1, 0);
        cc.Height = 2;
        cc.Radius = 0.5f;
        return cc;
    }

    /// <summary>Walks like the player controller: a horizontal velocity plus gravity that rests at -2 when grounded.</summary>
    private static void Walk(CharacterController cc, Vector3 velocity, float seconds)
    {
        // Vertical speed is local, so each call begins from rest, even in mid-air.
        float vertical = 0;
        for (float t = 0; t < seconds; t += Dt)
        {
            // Without this reset the fall speed would keep building while standing. The small
            // downward push also keeps each Move pressing on the floor, so the character goes on
            // finding it.
            if (cc.IsGrounded && vertical < 0) vertical = -2;
            vertical += Gravity * Dt;
            // Move takes a displacement, not a velocity, hence the factor Dt.
            cc.Move((velocity + Vector3.UnitY * vertical) * Dt);
        }
    }

    [Fact]
    public void FallsUnderGravity_AndStandsGroundedOnTheFloor()
    {
        Ground();
        var cc = Character(new Vector3(0, 3, 0));
        Assert.False(cc.IsGrounded);

        // Falling 3 units at 30 per second squared takes about 0.45 s, so 1.5 s leaves ample time
        // to land and come to rest.
        Walk(cc, Vector3.Zero, 1.5f);

        Assert.True(cc.IsGrounded);
        Assert.Equal(0, cc.Transform.Position.Y, 1);
        Assert.True(MathF.Abs(cc.Transform.Position.Y) < 0.05f);
        // Gravity left to build up for the whole 1.5 s would reach about -45.
        Assert.True(cc.Velocity.Y > -2.5f);
        Assert.Equal(0, cc.Transform.Position.X, 3);
    }

    [Fact]
    public void WalkingIntoAWallAtAnAngle_SlidesAlongIt()
    {
        Ground();
        Box("wall", new Vector3(0, 1.5f, 3), new Vector3(40, 3, 0.5f));
        var cc = Character(Vector3.Zero);
        Walk(cc, Vector3.Zero, 0.2f);

        // Speed 6 on the diagonal is about 4.24 along each axis, or 8.5 units in 2 s. Losing only
        // the z part at the wall leaves x near 8.5, above the 7 asked for below.
        Walk(cc, Vector3.Normalize(new Vector3(1, 0, 1)) * 6, 2f);

        var p = cc.Transform.Position;
        // The wall's near face is at 3 - 0.25 = 2.75, so the centre may come no closer than 2.25,
        // plus a small tolerance.
        Assert.True(p.Z <= 3 - 0.25f - 0.5f + 0.01f, $"stopped in front of the wall, z {p.Z}");
        Assert.True(p.Z > 2.0f, $"reached the wall, z {p.Z}");
        Assert.True(p.X > 7f, $"kept sliding along x, x {p.X}");
        Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(1f)]
    [InlineData(25f)]
    public void NeverPassesThroughAThinWall_HoweverFarOneMoveGoes(float moveLength)
    {
        Ground();
        Box("thin wall", new Vector3(0, 1.5f, 2), new Vector3(10, 3, 0.05f));
        var cc = Character(Vector3.Zero);

        // At 25 units a single move ends far behind the wall, so testing only the end position
        // would miss it. At 0.2 the wall is reached after about eight moves, and the rest keep
        // pushing.
        for (int i = 0; i < 40; i++) cc.Move(new Vector3(0, -0.01f, moveLength));

        Assert.True(cc.Transform.Position.Z < 2 - 0.5f, $"z {cc.Transform.Position.Z}");
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void ClimbsAStepNoHigherThanTheStepOffset(float stepHeight, bool climbs)
    {
        Ground();
        // The step's front face is at z = 2 and its top at stepHeight. Character leaves the step
        // offset at its default, which the two cases bracket.
        Box("step", new Vector3(0, stepHeight / 2, 12), new Vector3(6, stepHeight, 20));
        var cc = Character(Vector3.Zero);
        Walk(cc, Vector3.Zero, 0.2f);

        // Unhindered, this covers 7.5 units. A blocked character stops with its centre near z =
        // 1.5, one radius before the step.
        Walk(cc, new Vector3(0, 0, 5), 1.5f);

        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 3, $"walked onto the step, z {p.Z}");
            Assert.Equal(stepHeight, p.Y, 1);
        }
        else
        {
            Assert.True(p.Z < 2 - 0.4f, $"held at the step, z {p.Z}");
            Assert.Equal(0, p.Y, 1);
        }
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(60f, false)]
    public void WalksUpSlopesWithinTheSlopeLimit_Only(float slopeDegrees, bool climbs)
    {
        Ground();
        // A long ramp rising along +z from z = 2.
        float length = 12;
        float rad = slopeDegrees * Mathx.Deg2Rad;
        // Half the length, projected on y and z, puts the middle of the ramp's lower end at y = 0,
        // z = 2. The slope limit is the controller's default.
        var centre = new Vector3(0, MathF.Sin(rad) * length / 2, 2 + MathF.Cos(rad) * length / 2);
        Box("ramp", centre, new Vector3(6, 0.2f, length), rotation: Mathx.Euler(-slopeDegrees, 0, 0));
        var cc = Character(Vector3.Zero);
        Walk(cc, Vector3.Zero, 0.2f);

        Walk(cc, new Vector3(0, 0, 4), 2f);

        float y = cc.Transform.Position.Y;
        if (climbs) Assert.True(y > 1.5f, $"went up the ramp, y {y}");
        else Assert.True(y < 0.5f, $"held at the foot of the ramp, y {y}");
    }

    [Fact]
    public void PassesThroughTriggers_AndIgnoresItsOwnChildren()
    {
        Ground();
        Box("zone", new Vector3(0, 1, 3), new Vector3(4, 2, 1), trigger: true);
        var cc = Character(Vector3.Zero);
        var held = new GameObject("held", null, cc.Transform);
        // The held sphere spans 0.3 to 0.9 ahead of the character, past its radius of 0.5, so it
        // would block every step if the sweep did not skip children.
        held.Transform.LocalPosition = new Vector3(0, 1, 0.6f);
        held.AddComponent<SphereCollider>().Radius = 0.3f;

        Walk(cc, new Vector3(0, 0, 5), 1.2f);

        Assert.True(cc.Transform.Position.Z > 5, $"z {cc.Transform.Position.Z}");
    }

    [Fact]
    public void Teleport_SwitchOffPlaceSwitchOn_MovesWithoutSweeping_AndCastsSeeTheBody()
    {
        Ground();
        Box("wall", new Vector3(0, 1.5f, 3), new Vector3(10, 3, 0.5f));
        var cc = Character(Vector3.Zero);
        Walk(cc, Vector3.Zero, 0.2f);
        Assert.True(Physics.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out var body));
        Assert.Same(cc, body.Collider);

        cc.Enabled = false;
        Assert.False(cc.IsGrounded);
        // A disabled controller ignores the move and reports no contact.
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(0, 0, 1)));
        Assert.True(cc.Transform.Position.Length() < 1e-4f);
        Assert.False(Physics.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out var noBody, 4));
        // The position is set while the controller is off, so no sweep runs and the wall at z = 3
        // cannot stop it.
        cc.Transform.Position = new Vector3(0, 0, 8);
        cc.Enabled = true;

        // Cast from the far side, the ray meets the body near z = 8.5, well before the wall.
        Assert.True(Physics.Raycast(new Vector3(0, 1, 12), -Vector3.UnitZ, out var moved));
        Assert.Same(cc, moved.Collider);
        Walk(cc, new Vector3(0, 0, 3), 0.5f);
        Assert.True(cc.Transform.Position.Z > 9, "walks on from where it was put, on the far side of the wall");
    }

    [Fact]
    public void Velocity_IsTheLastMoveOverTheFrameTime()
    {
        Ground();
        var cc = Character(Vector3.Zero);
        Runtime.Step(Dt);
        Walk(cc, Vector3.Zero, 0.2f);
        cc.Move(new Vector3(0.1f, 0, 0));
        // Only the last Move has a sideways part, so X is 0.1 divided by one frame time.
        Assert.Equal(0.1f / Dt, cc.Velocity.X, 2);
    }
}
