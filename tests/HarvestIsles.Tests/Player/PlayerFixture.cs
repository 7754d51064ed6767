using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Tests.World;
using HarvestIsles.World;

namespace HarvestIsles.Tests.Player;

/// <summary>The game scene with a scripted finger on the joystick.</summary>
public abstract class PlayerFixture : GameSceneFixture
{
    /// <summary>Where the finger comes down: in the touch area, above the joystick's home (window pixels, y down).</summary>
    protected static readonly Vector2 TouchPoint = new(270f, 700f);

    protected const float DragReach = 80f;

    /// <summary>Steers with one drag toward <paramref name="target"/> (screen right is world +x, up is +z) until the player is within <paramref name="stopAt"/>, then lets go.</summary>
    protected void WalkTo(Vector3 target, float stopAt, float maxSeconds = 20f)
    {
        Host.Pointer.Down(TouchPoint.X, TouchPoint.Y);
        Host.Step();
        float t = 0f;
        while (FlatDistance(Player.Transform.Position, target) > stopAt)
        {
            Vector3 d = target - Player.Transform.Position;
            var dir = Vector2.Normalize(new Vector2(d.X, d.Z));
            Host.Pointer.Drag(TouchPoint.X + dir.X * DragReach, TouchPoint.Y - dir.Y * DragReach);
            Host.Step();
            t += Host.FrameTime;
            Assert.True(t < maxSeconds, $"the player did not reach {target} in {maxSeconds} s (stands at {Player.Transform.Position})");
        }
        Host.Pointer.Up();
        Host.Step();
    }

    /// <summary>Holds a drag toward <paramref name="target"/> until <paramref name="done"/> (the finger lifts then).</summary>
    protected bool DragUntil(Vector3 target, Func<bool> done, float seconds)
    {
        Host.Pointer.Down(TouchPoint.X, TouchPoint.Y);
        Host.Step();
        for (float t = 0f; t < seconds; t += Host.FrameTime)
        {
            if (done()) break;
            Vector3 d = target - Player.Transform.Position;
            Vector2 dir = FlatDistance(target, Player.Transform.Position) > 0.2f ? Vector2.Normalize(new Vector2(d.X, d.Z)) : Vector2.Zero;
            Host.Pointer.Drag(TouchPoint.X + dir.X * DragReach, TouchPoint.Y - dir.Y * DragReach);
            Host.Step();
        }
        Host.Pointer.Up();
        Host.Step();
        return done();
    }

    /// <summary>A tap on the joystick: the player has stood still ever since (it only searches after a first release).</summary>
    protected void Tap()
    {
        Host.Pointer.Down(TouchPoint.X, TouchPoint.Y);
        Host.Step();
        Host.Pointer.Up();
        Host.Step();
    }

    protected static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    protected Resource HomeNode(ResourceType type, Vector3 near)
    {
        Transform home = Host.Scenes.ActiveScene.Find("Resources")!.Transform;
        return FindAll<Resource>(home).Where(r => r.resourceType == type).OrderBy(r => FlatDistance(r.Transform.Position, near)).First();
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false after <paramref name="seconds"/>.</summary>
    protected bool RunUntil(Func<bool> condition, float seconds = 10f) => Host.RunUntil(condition, seconds);
}

/// <summary>A stand-in enemy: a figure on the enemy layer with a target marker, which only counts its hits.</summary>
public sealed class DummyEnemy : Character
{
    public int hits;

    public override void Hurt(int damage) => hits++;

    public override void AttackEnd() { }

    public override void ArcheryEnd() { }

    public override void Hit() { }

    public override void CutDownTrees() { }

    public override void Mining() { }

    public override void CutCorns() { }

    public override void DigFruits() { }

    public override void Archery() { }

    public override void CreateBowArrow() { }
}
