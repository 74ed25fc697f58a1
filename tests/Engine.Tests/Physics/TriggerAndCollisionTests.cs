/*
 * Checks which trigger and collision callbacks behaviours receive, in what order and how often.
 * ContactJournal sits on a game object and turns each callback into a line of text; a test steps
 * the scene and compares those lines with the expected ones. Several tests compare the exact list,
 * so their step counts matter: a further step inside a trigger can add another "stay". Compress
 * removes that dependence where the number of steps inside is not fixed.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

internal sealed class ContactJournal : Behaviour, ITriggerListener, ICollisionListener
{
    public List<string> Lines = new();

    /// <summary>
    /// Writes the verb, then the other collider's name and its object's tag, for example "enter
    /// zone/Eat"; an object with no tag set shows "Untagged". The tests match this text exactly.
    /// </summary>
    private void Log(string what, Collider other) => Lines.Add($"{what} {other.Name}/{other.GameObject.Tag}");

    public void OnTriggerEnter(Collider other) => Log("enter", other);
    public void OnTriggerStay(Collider other) => Log("stay", other);
    public void OnTriggerExit(Collider other) => Log("exit", other);
    /// <summary>
    /// Collisions use their own verbs, so a journal shows whether a meeting was a solid contact or
    /// a trigger overlap.
    /// </summary>
    public void OnCollisionEnter(Collider other) => Log("hit", other);
    public void OnCollisionExit(Collider other) => Log("unhit", other);
}

public sealed class TriggerAndCollisionTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Folds only neighbouring repeats: enter, stay, stay, exit becomes enter, stay, exit. A second
    /// enter later on would remain visible and fail the comparison.
    /// </summary>
    private static List<string> Compress(List<string> lines)
    {
        // "stay x" repeated becomes one line, so the order reads enter, stay, exit.
        var result = new List<string>();
        foreach (var l in lines)
            if (result.Count == 0 || result[^1] != l) result.Add(l);
        return result;
    }

    [Fact]
    public void A_body_falling_through_a_trigger_is_told_enter_stay_exit_on_both_sides_and_is_not_slowed()
    {
        var zone = scene.Object("zone", new Vector3(0, 0, 0));
        zone.Tag = "Eat";
        zone.AddComponent(new BoxCollider { Size = new Vector3(4, 2, 4), IsTrigger = true });
        var zoneJournal = zone.AddComponent<ContactJournal>();

        var ball = scene.Object("ball", new Vector3(0, 3, 0), "Product");
        var rb = ball.AddComponent<Rigidbody>();
        // Drag is switched off so that the final height can be compared with plain free fall.
        rb.Drag = 0;
        ball.AddComponent(new SphereCollider { Radius = 0.25f });
        var ballJournal = ball.AddComponent<ContactJournal>();

        // The zone spans y -1 to 1, so the ball, of radius 0.25, is clear of it at y = -1.25. That
        // takes about 0.93 s of falling, well within these 1.5 s.
        scene.Steps(90);

        Assert.Equal(new[] { "enter ball/Untagged", "stay ball/Untagged", "exit ball/Untagged" }, Compress(zoneJournal.Lines));
        Assert.Equal(new[] { "enter zone/Eat", "stay zone/Eat", "exit zone/Eat" }, Compress(ballJournal.Lines));
        Assert.DoesNotContain(zoneJournal.Lines, l => l.StartsWith("hit"));
        // No contact: after 1.5 s of free fall it is where gravity alone puts it (within the solver's small damping).
        var freeFall = 3f - 0.5f * 9.81f * 1.5f * 1.5f;
        Assert.InRange(rb.Transform.Position.Y, freeFall - 0.3f, freeFall + 0.3f);
    }

    [Fact]
    public void A_kinematic_trigger_moved_by_code_reports_a_frozen_body_it_reaches_and_exit_when_it_leaves()
    {
        var magnet = scene.Object("magnet", new Vector3(-5, 0.5f, 0));
        magnet.Tag = "Magnet";
        magnet.AddComponent(new Rigidbody { Type = BodyType.Kinematic });
        magnet.AddComponent(new SphereCollider { Radius = 1f, IsTrigger = true });
        var product = scene.Box("frozen", new Vector3(0, 0.5f, 0), Vector3.One, type: BodyType.Kinematic);
        var journal = product.GameObject.AddComponent<ContactJournal>();

        // The sphere reaches only x = -4 and the box begins at -0.5, so nothing may be reported
        // yet.
        scene.Steps(2);
        Assert.Empty(journal.Lines);
        magnet.Transform.Position = new Vector3(0, 0.5f, 0);
        // The first step gives "enter" and the second a single "stay". The lines are compared
        // without Compress, so this count must remain 2.
        scene.Steps(2);
        magnet.Transform.Position = new Vector3(5, 0.5f, 0);
        scene.Steps(1);

        Assert.Equal(new[] { "enter magnet/Magnet", "stay magnet/Magnet", "exit magnet/Magnet" }, journal.Lines);
    }

    [Fact]
    public void Listeners_on_the_rigid_body_object_hear_about_child_colliders_and_disabled_ones_do_not()
    {
        var zone = scene.Object("zone", Vector3.Zero);
        zone.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 4), IsTrigger = true });
        var parent = scene.Object("product", new Vector3(0, 0, 0), "Product");
        // Without gravity the body stays at the origin, inside the zone.
        parent.AddComponent(new Rigidbody { UseGravity = false });
        var child = scene.Object("part", Vector3.Zero, "Product");
        // The part has a collider but no Rigidbody, so it belongs to the parent's body, and the
        // parent's journal is the one that must hear about it.
        child.Transform.SetParent(parent.Transform);
        child.AddComponent(new BoxCollider());
        var onParent = parent.AddComponent<ContactJournal>();
        var disabled = parent.AddComponent<ContactJournal>();
        // Disabled before the first step, so it must miss even the initial "enter".
        disabled.Enabled = false;

        scene.Steps(1);

        Assert.Equal(new[] { "enter zone/Untagged" }, onParent.Lines);
        Assert.Empty(disabled.Lines);
    }

    [Fact]
    public void Collision_enter_and_exit_are_told_once_per_contact()
    {
        var floor = scene.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Starts 0.1 above the floor, so the contact begins during the run and has an enter to
        // report.
        var box = scene.Box("box", new Vector3(0, 0.6f, 0), Vector3.One);
        var journal = box.GameObject.AddComponent<ContactJournal>();
        var floorJournal = floor.GameObject.AddComponent<ContactJournal>();

        scene.Steps(30);
        box.Transform.Position = new Vector3(0, 5, 0);
        // Long enough to report the exit, but too short to fall back from y = 5 and add a second
        // "hit".
        scene.Steps(3);

        Assert.Equal(new[] { "hit floor/Untagged", "unhit floor/Untagged" }, journal.Lines);
        Assert.Equal(new[] { "hit box/Untagged", "unhit box/Untagged" }, floorJournal.Lines);
    }

    [Theory]
    [InlineData("matrix")]
    [InlineData("pair")]
    public void Triggers_respect_the_layer_matrix_and_ignored_pairs(string how)
    {
        var zone = scene.Object("zone", Vector3.Zero);
        var trigger = zone.AddComponent(new SphereCollider { Radius = 2f, IsTrigger = true });
        var journal = zone.AddComponent<ContactJournal>();
        // Box and trigger share a centre, and the kinematic box does not fall away, so they
        // overlap throughout. Only the exclusion chosen below can keep the journal empty.
        var box = scene.Box("box", Vector3.Zero, Vector3.One, type: BodyType.Kinematic);
        // The zone is on "Default" and the box on "Product", so this switches off their layers;
        // the other branch excludes just these two colliders.
        if (how == "matrix") scene.World.IgnoreLayerCollision("Default", "Product");
        else scene.World.IgnoreCollision(trigger, box.GetComponent<Collider>()!);

        scene.Steps(3);

        Assert.Empty(journal.Lines);
    }
}
