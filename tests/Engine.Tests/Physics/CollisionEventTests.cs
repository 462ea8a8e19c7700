/*
 * Tests which enter and exit events the physics world reports, to whom and how often, as colliders
 * and bodies move, change, switch off, change owner or disappear. A typical test builds a small
 * scene through the fixture, attaches event logs, runs a number of steps and compares the logged
 * strings with the exact expected sequence, so a missing event fails it just as a repeated one
 * does. A step lasts 0.02 seconds, which turns velocities into the distances given in the tests.
 * Events appear in the logs only after steps have run, so a change is followed by a few steps
 * before the check.
 */
using System.Numerics;
using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Tests.Physics;

public class CollisionEventTests
{
    [Fact]
    public void WalkingThroughATriggerEntersAndExitsOnceEachOnBothSides()
    {
        var f = new PhysicsFixture();
        // The volume spans z from 2.5 to 3.5 and the body moves 0.1 a step, so it spends several
        // steps inside and cannot jump over it.
        var (tree, _) = f.Box("tree", new Vector3(0f, 0.5f, 3f), new Vector3(1f, 1f, 1f), trigger: true);
        var treeLog = tree.AddComponent<EventLog>();
        var (player, body, _) = f.Character("player", Vector3.Zero);
        var playerLog = player.AddComponent<EventLog>();
        body.Velocity = new Vector3(0f, 0f, 5f);

        f.Steps(100); // 10 units: from z = 0 well past the tree at z = 3

        Assert.Equal(new[] { "trigger-enter:tree", "trigger-exit:tree" }, playerLog.Events);
        Assert.Equal(new[] { "trigger-enter:player", "trigger-exit:player" }, treeLog.Events);
    }

    /// <summary>
    /// Each action receives the trigger's object, the player's object and the player's body, and
    /// ends the overlap in one way: by switching something off, removing it or moving it. The
    /// centre cases shift a collider while its object stays put, so watching transforms alone would
    /// miss them.
    /// </summary>
    public static TheoryData<string, Action<GameObject, GameObject, Rigidbody>> WaysAnOverlapEnds => new()
    {
        { "trigger collider disabled", (trigger, _, _) => trigger.GetComponent<BoxCollider>()!.Enabled = false },
        { "trigger object deactivated", (trigger, _, _) => trigger.SetActive(false) },
        { "trigger object destroyed", (trigger, _, _) => trigger.Scene!.Destroy(trigger) },
        { "trigger collider removed", (trigger, _, _) => trigger.Scene!.Destroy(trigger.GetComponent<BoxCollider>()) },
        { "body stops detecting collisions", (_, _, body) => body.DetectCollisions = false },
        { "body object deactivated", (_, player, _) => player.SetActive(false) },
        { "body's capsule disabled", (_, player, _) => player.GetComponent<CapsuleCollider>()!.Enabled = false },
        { "moved apart", (_, player, _) => player.Transform.Position = new Vector3(20f, 0f, 0f) },
        { "trigger moved away", (trigger, _, _) => trigger.Transform.Position = new Vector3(20f, 0.5f, 0f) },
        { "trigger's centre moved away", (trigger, _, _) => trigger.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 0f, 6f) },
        { "capsule's centre moved away", (_, player, _) => player.GetComponent<CapsuleCollider>()!.Center = new Vector3(0f, 0.6f, 5f) },
    };

    [Theory]
    [MemberData(nameof(WaysAnOverlapEnds))]
    public void AnOverlapThatEndsForAnyReasonEndsWithOneExit(string way, Action<GameObject, GameObject, Rigidbody> end)
    {
        var f = new PhysicsFixture();
        var (tree, _) = f.Box("tree", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
        var treeLog = tree.AddComponent<EventLog>();
        var (player, body, _) = f.Character("player", Vector3.Zero);
        var playerLog = player.AddComponent<EventLog>();
        // The overlap must be reported before it is ended, otherwise there would be no exit to
        // expect.
        f.Steps(2);
        Assert.Equal(new[] { "trigger-enter:tree" }, playerLog.Events);

        end(tree, player, body);
        // More steps than an exit needs, so that a second exit or a new enter would show as well.
        f.Steps(5);

        Assert.True(new[] { "trigger-enter:tree", "trigger-exit:tree" }.SequenceEqual(playerLog.Events), $"{way}: {string.Join(", ", playerLog.Events)}");
        // A destroyed trigger's own log is not checked; the player must still have heard the exit.
        if (!tree.IsDestroyed)
        {
            Assert.True(new[] { "trigger-enter:player", "trigger-exit:player" }.SequenceEqual(treeLog.Events), $"{way}: {string.Join(", ", treeLog.Events)}");
        }
    }

    [Theory]
    [InlineData("a trigger moved onto it")]
    [InlineData("a trigger grown over it")]
    [InlineData("a still body put beside it")]
    [InlineData("a trigger switched on over it")]
    public void AStillBodyMeetsWhatIsBroughtToIt(string way)
    {
        // Neither the body nor the other thing moves by itself: the pairs of things that stand as they stood are not
        // looked at again, so a change of either must be noticed.
        var f = new PhysicsFixture();
        var (player, _, _) = f.Character("player", Vector3.Zero);
        var log = player.AddComponent<EventLog>();
        GameObject other = way switch
        {
            "a trigger moved onto it" => f.Box("tree", new Vector3(6f, 0.5f, 0f), Vector3.One, trigger: true).Object,
            "a trigger grown over it" => f.Box("tree", new Vector3(1.5f, 0.5f, 0f), Vector3.One, trigger: true).Object,
            "a still body put beside it" => f.Character("tree", new Vector3(6f, 0f, 0f)).Body,
            _ => f.Box("tree", new Vector3(0f, 0.5f, 0f), Vector3.One, trigger: true).Object,
        };
        // Switched off before the first step, so the world has not yet reported the overlap.
        if (way == "a trigger switched on over it") other.SetActive(false);
        // These steps let both things come to count as standing still, which is the state the
        // later change has to break.
        f.Steps(5);
        Assert.Empty(log.Events);

        switch (way)
        {
            case "a trigger moved onto it":
                other.Transform.Position = new Vector3(0f, 0.5f, 0f);
                break;
            case "a trigger grown over it":
                // The box spans x from 1 to 2 at first, clear of the capsule. At three units wide
                // it spans 0 to 3 and covers the capsule's middle, though its position has not
                // changed.
                other.GetComponent<BoxCollider>()!.Size = new Vector3(3f, 1f, 1f);
                break;
            case "a still body put beside it":
                other.Transform.Position = new Vector3(0.5f, 0f, 0f);
                break;
            default:
                other.SetActive(true);
                break;
        }

        f.Steps(2);

        // Only the name is compared, because the kind differs by case: the triggers give a trigger
        // event and the second body a contact.
        Assert.True(log.Events.Count == 1 && log.Events[0].EndsWith(":tree"), $"{way}: {string.Join(", ", log.Events)}");
    }

    /// <summary>
    /// Pairs of actions that undo each other. Nothing moves between them, so the second enter can
    /// come only from the switch.
    /// </summary>
    public static TheoryData<string, Action<GameObject, Rigidbody>, Action<GameObject, Rigidbody>> SwitchOffAndOn => new()
    {
        { "collider", (t, _) => t.GetComponent<BoxCollider>()!.Enabled = false, (t, _) => t.GetComponent<BoxCollider>()!.Enabled = true },
        { "object", (t, _) => t.SetActive(false), (t, _) => t.SetActive(true) },
        { "detection", (_, b) => b.DetectCollisions = false, (_, b) => b.DetectCollisions = true },
    };

    [Theory]
    [MemberData(nameof(SwitchOffAndOn))]
    public void SwitchingBackOnInsideTheVolumeEntersAgain(string what, Action<GameObject, Rigidbody> off, Action<GameObject, Rigidbody> on)
    {
        var f = new PhysicsFixture();
        var (tree, _) = f.Box("tree", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
        var (player, body, _) = f.Character("player", Vector3.Zero);
        var log = player.AddComponent<EventLog>();
        f.Steps(2);
        off(tree, body);
        // The exit has to be delivered while the thing is off; without steps here the world would
        // see no change at all.
        f.Steps(3);
        on(tree, body);
        f.Steps(3);

        Assert.True(new[] { "trigger-enter:tree", "trigger-exit:tree", "trigger-enter:tree" }.SequenceEqual(log.Events), $"{what}: {string.Join(", ", log.Events)}");
    }

    /// <summary>
    /// The collider sits on a child and the rigidbody on the root. Both objects log, and both must
    /// hear the same events.
    /// </summary>
    [Fact]
    public void EventsReachTheCollidersObjectAndItsBodysObject()
    {
        var f = new PhysicsFixture();
        var root = new GameObject("horse");
        root.AddComponent(new Rigidbody { UseGravity = false });
        var rootLog = root.AddComponent<EventLog>();
        var child = new GameObject("hull", root.Transform);
        child.AddComponent(new SphereCollider { Radius = 0.5f });
        var childLog = child.AddComponent<EventLog>();
        f.Scene.Add(root, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        f.Box("coin", new Vector3(0f, 1f, 0f), Vector3.One, trigger: true);
        // The box begins at x = 0.4 and the sphere reaches 0.5, so they overlap by 0.1. Neither is
        // a trigger, so this is a contact, while the coin gives a trigger event.
        f.Box("trap", new Vector3(0.9f, 1f, 0f), Vector3.One);

        f.Steps(1);

        // Both pairs begin in the same step, so the logs are sorted and no order between the two
        // is demanded.
        Assert.Equal(new[] { "contact-enter:trap", "trigger-enter:coin" }, childLog.Events.Order());
        Assert.Equal(childLog.Events.Order(), rootLog.Events.Order());
    }

    [Fact]
    public void ContactEventsCarryTheOtherBody()
    {
        var f = new PhysicsFixture();
        var (player, _, _) = f.Character("player", Vector3.Zero);
        var (horse, horseBody, _) = f.Character("horse", new Vector3(0.5f, 0f, 0f));
        Collision? seen = null;
        // Set before the step, since the enter comes only once and a callback attached later would
        // miss it.
        player.AddComponent<CollisionCapture>().Seen = c => seen = c;

        f.Steps(1);

        Assert.NotNull(seen);
        Assert.Same(horse, seen!.Value.GameObject);
        Assert.Same(horseBody, seen.Value.Rigidbody);
    }

    /// <summary>
    /// Passes the whole collision to a delegate, where an event log would keep only text. Exits are
    /// ignored.
    /// </summary>
    private sealed class CollisionCapture : Component, ICollisionHandler
    {
        public Action<Collision>? Seen;

        public void OnCollisionEnter(Collision collision) => Seen?.Invoke(collision);

        public void OnCollisionExit(Collision collision) { }
    }

    /// <summary>
    /// At least one rigidbody is needed for an event. The pair count is checked too: such overlaps
    /// must not even be kept as pairs.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void OverlapsWithoutABodyOnEitherSideGiveNothing(bool firstIsTrigger, bool secondIsTrigger)
    {
        var f = new PhysicsFixture();
        var (a, _) = f.Box("a", Vector3.Zero, Vector3.One, firstIsTrigger);
        var (b, _) = f.Box("b", new Vector3(0.5f, 0f, 0f), Vector3.One, secondIsTrigger);
        var logA = a.AddComponent<EventLog>();
        var logB = b.AddComponent<EventLog>();

        f.Steps(3);

        Assert.Empty(logA.Events);
        Assert.Empty(logB.Events);
        Assert.Equal(0, f.World.PairCount);
    }

    [Fact]
    public void CollidersOfOneBodyNeverPairWithEachOther()
    {
        var f = new PhysicsFixture();
        var (horse, _, _) = f.Character("horse", Vector3.Zero);
        // This trigger encloses the horse's own capsule, so the two overlap throughout; only their
        // shared body keeps them from pairing.
        horse.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 2f, 2f) });
        var log = horse.AddComponent<EventLog>();

        f.Steps(3);

        Assert.Empty(log.Events);
    }

    [Fact]
    public void ABodyThatTakesThePlaceOfOneThatLeftKeepsItsContacts()
    {
        // Two characters side by side, 5 mm apart (touching, never pushed), sliding along together so that their pair
        // is looked at every step. A third character far away leaves, and the last one registered takes its place in
        // the world's lists; a newcomer far away then takes the place the last one left.
        var f = new PhysicsFixture();
        var (still, stillBody, _) = f.Character("still", Vector3.Zero);
        var (gone, _, _) = f.Character("gone", new Vector3(20f, 0f, 0f));
        // Each capsule has a radius of 0.3, so centres 0.605 apart leave a gap of 0.005. Being
        // created last makes this the body that moves into the freed place.
        var (_, lastBody, _) = f.Character("last", new Vector3(0.605f, 0f, 0f));
        var log = still.AddComponent<EventLog>();
        var slide = new Vector3(0f, 0f, 0.2f);
        stillBody.Velocity = slide;
        lastBody.Velocity = slide;
        f.Steps(3);

        gone.SetActive(false);
        f.Steps(1);
        f.Character("newcomer", new Vector3(-20f, 0f, 0f));
        f.Steps(5);

        // A single enter and no exit shows that the pair follows the body itself: had it been tied
        // to a place in the lists, the move would look like one contact ending and another
        // starting.
        Assert.Equal(new[] { "contact-enter:last" }, log.Events);
    }

    [Fact]
    public void AChildColliderOfABodyMovesWithIt()
    {
        var f = new PhysicsFixture();
        var root = new GameObject("woodcutter");
        var body = root.AddComponent(new Rigidbody { UseGravity = false, Velocity = new Vector3(5f, 0f, 0f) });
        var pack = new GameObject("backpack", root.Transform);
        // The offset puts the sphere at the pile's height and depth, so it meets the pile only if
        // it is carried along x with the root.
        pack.Transform.LocalPosition = new Vector3(0f, 1f, -0.5f);
        var packCollider = pack.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true });
        var log = root.AddComponent<EventLog>();
        f.Scene.Add(root, Vector3.Zero, Quaternion.Identity);
        f.Box("pile", new Vector3(4f, 1f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f));

        f.Steps(40); // 4 units along x

        Assert.Same(body, packCollider.AttachedRigidbody);
        Assert.Equal(4f, pack.Transform.Position.X, 3);
        // The pile is solid, but the pack's sphere is a trigger, and one trigger in a pair is
        // enough to make it a trigger event.
        Assert.Equal(new[] { "trigger-enter:pile" }, log.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABodyCarriedByAnotherMeetsWhatItReachesAtTheStepItGetsThere(bool carrierHasACollider)
    {
        // The carried body's collider is looked at before the carrier's (or the carrier has none): it must still be
        // placed where the carrier has moved it this step, not where it stood a step ago.
        var f = new PhysicsFixture();
        var carrier = new GameObject("carrier");
        carrier.AddComponent(new Rigidbody { UseGravity = false, Velocity = new Vector3(5f, 0f, 0f) });
        var rider = new GameObject("rider", carrier.Transform);
        rider.AddComponent(new Rigidbody { UseGravity = false });
        rider.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true });
        var log = rider.AddComponent<EventLog>();
        f.Scene.Add(carrier, Vector3.Zero, Quaternion.Identity);
        // Added after the scene took in the rider, so the rider's collider is registered first.
        // Its centre is 3 units up, well above the wall, so it causes no event itself.
        if (carrierHasACollider) carrier.AddComponent(new SphereCollider { Radius = 0.2f, Center = new Vector3(0f, 3f, 0f), IsTrigger = true });
        f.Box("wall", new Vector3(1.5f, 0f, 0f), new Vector3(1f, 1f, 1f));

        f.Steps(7); // 0.7 along: the sphere's front at 0.9, short of the wall's face at 1
        Assert.Empty(log.Events);

        // The eighth step brings the sphere's front to 0.8 + 0.2 = 1, exactly the wall's face. A
        // collider placed a step late would still stand at 0.9 and report nothing.
        f.Steps(1);
        Assert.Equal(new[] { "trigger-enter:wall" }, log.Events);
        Assert.Equal(0.8f, rider.Transform.Position.X, 4);
    }

    [Fact]
    public void APieceHandedToAnotherBodyMeetsTheBodyThatHeldIt()
    {
        // The piece stays where it is, in the same cells, and only changes hands: the first carrier, which left its
        // own piece out of what lies near it, must now see the piece as another's.
        var f = new PhysicsFixture();
        var (giver, _, _) = f.Character("giver", new Vector3(0.5f, 0f, 0.5f));
        var (taker, _, _) = f.Character("taker", new Vector3(1.3f, 0f, 0.5f));
        var piece = new GameObject("piece", giver.Transform);
        piece.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true });
        // The piece reaches x = 0.7 while the taker's capsule begins at 1.0, so it overlaps the
        // giver alone and, being the giver's own, gives no event.
        piece.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var log = giver.AddComponent<EventLog>();
        f.Steps(2);
        Assert.Empty(log.Events);

        // Passing true keeps the world position, so only the owner changes and not the overlap.
        piece.Transform.SetParent(taker.Transform, true);
        f.Steps(1);

        Assert.Equal(new[] { "trigger-enter:piece" }, log.Events);
    }

    [Fact]
    public void AColliderMovedOntoAnotherBodyEndsItsContactWithThatBody()
    {
        // The mounting rider: its own body goes, its capsule moves under the horse's saddle and belongs to the horse.
        var f = new PhysicsFixture();
        var (horse, horseBody, _) = f.Character("horse", Vector3.Zero);
        var saddle = new GameObject("saddle", horse.Transform);
        saddle.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var (rider, riderBody, riderCapsule) = f.Character("rider", new Vector3(0.5f, 0f, 0f));
        var riderLog = rider.AddComponent<EventLog>();
        f.Steps(1);
        Assert.Equal(new[] { "contact-enter:horse" }, riderLog.Events);

        // With its own body gone, the rider's capsule takes the nearest rigidbody above it, which
        // after the next line is the horse's. Colliders of one body do not pair, so the contact
        // has to end although the two still stand together.
        f.Scene.Destroy(riderBody);
        rider.Transform.SetParent(saddle.Transform, true);
        f.Steps(2);

        Assert.Same(horseBody, riderCapsule.AttachedRigidbody);
        Assert.Equal(new[] { "contact-enter:horse", "contact-exit:horse" }, riderLog.Events);
    }

    [Fact]
    public void ACapsuleResizedAtRunTimeTouchesWhatItNowReaches()
    {
        // The mounted rider's capsule grows from 1.2 to 2.2 with its centre raised, and reaches a trigger above it.
        var f = new PhysicsFixture();
        // The trigger spans y from 1.5 to 1.7. The capsule reaches up to 1.2 at first and to 0.8 +
        // 1.1 = 1.9 once grown, so resizing alone starts and ends the overlap.
        f.Box("branch", new Vector3(0f, 1.6f, 0f), new Vector3(1f, 0.2f, 1f), trigger: true);
        var (player, _, capsule) = f.Character("player", Vector3.Zero);
        var log = player.AddComponent<EventLog>();
        f.Steps(2);
        Assert.Empty(log.Events);

        capsule.Height = 2.2f;
        capsule.Center = new Vector3(0f, 0.8f, 0f);
        f.Steps(2);
        capsule.Height = 1.2f;
        capsule.Center = new Vector3(0f, 0.6f, 0f);
        f.Steps(2);

        Assert.Equal(new[] { "trigger-enter:branch", "trigger-exit:branch" }, log.Events);
    }

    [Fact]
    public void AClonedBodyCollidesOnItsOwn()
    {
        var f = new PhysicsFixture();
        f.Box("coin", new Vector3(5f, 0.5f, 0f), Vector3.One, trigger: true);
        var (player, _, _) = f.Character("player", Vector3.Zero);
        // The original is stepped before it is cloned, so the world already knows it and the copy
        // has to be registered as a body of its own.
        f.Steps(1);

        var copy = f.Scene.Clone(player);
        copy.Transform.Position = new Vector3(5f, 0f, 0f);
        // The logs are added after the cloning, so that each object has exactly one and the copy's
        // starts empty.
        var originalLog = player.AddComponent<EventLog>();
        var copyLog = copy.AddComponent<EventLog>();
        f.Steps(2);

        Assert.Equal(new[] { "trigger-enter:coin" }, copyLog.Events);
        Assert.Empty(originalLog.Events);
        // The copy's capsule must belong to the copy's body; if it still pointed to the
        // original's, its events would go to the wrong object.
        Assert.Same(copy.GetComponent<Rigidbody>(), copy.GetComponent<CapsuleCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void AnEnterThatAnEarlierCallbackUndidIsNotDelivered()
    {
        var f = new PhysicsFixture();
        var (coin, coinBox) = f.Box("coin", new Vector3(0f, 0.5f, 0f), Vector3.One, trigger: true);
        var (player, _, _) = f.Character("player", Vector3.Zero);
        var first = player.AddComponent<EventLog>();
        // Runs in the middle of delivery: the first log switches the trigger off before the second
        // one has been told of the enter.
        first.OnEnter = _ => coinBox.Enabled = false;
        var second = player.AddComponent<EventLog>();
        var coinLog = coin.AddComponent<EventLog>();

        f.Steps(3);

        Assert.Equal(new[] { "trigger-enter:coin", "trigger-exit:coin" }, first.Events);
        Assert.DoesNotContain("trigger-enter:coin", second.Events);
        // Whether the coin hears the enter before it is switched off is left open. What matters is
        // balance: none of either, or as many exits as enters.
        Assert.Equal(coinLog.Count("trigger-enter:player"), coinLog.Count("trigger-exit:player"));
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOthersStillHear()
    {
        var f = new PhysicsFixture();
        f.Box("coin", new Vector3(0f, 0.5f, 0f), Vector3.One, trigger: true);
        var (player, _, _) = f.Character("player", Vector3.Zero);
        // This log throws from within the callback, and the one added after it on the same object
        // must still be told.
        player.AddComponent<EventLog>().OnEnter = _ => throw new InvalidOperationException("boom");
        var second = player.AddComponent<EventLog>();
        var lines = new List<string>();
        Action<string> sink = lines.Add;
        Log.AddSink(sink);
        try
        {
            f.Steps(1);
        }
        finally
        {
            // The log is static, so the sink is removed even when a step throws; otherwise it
            // would go on collecting lines from other tests.
            Log.RemoveSink(sink);
        }

        Assert.Equal(new[] { "trigger-enter:coin" }, second.Events);
        // The logged line must name the callback as well as the exception's message, so that a
        // failure can be traced to its handler.
        Assert.Contains(lines, l => l.Contains("OnTriggerEnter") && l.Contains("boom"));
    }

    [Fact]
    public void AKinematicBodyIsNeitherMovedNorPushedButStillReports()
    {
        var f = new PhysicsFixture();
        var tree = new GameObject("tree");
        // The velocity is set to show that it is ignored: over ten steps of 0.02 seconds it would
        // carry the tree 0.6 along x.
        var treeBody = tree.AddComponent(new Rigidbody { IsKinematic = true, Velocity = new Vector3(3f, 0f, 0f) });
        tree.AddComponent(new BoxCollider { Size = Vector3.One });
        var treeLog = tree.AddComponent<EventLog>();
        f.Scene.Add(tree, new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        f.Ground();

        f.Steps(10);

        // Compared without tolerance, since even a tiny push out of the ground would count as
        // moving the body.
        Assert.Equal(new Vector3(0f, 0.5f, 0f), tree.Transform.Position);
        Assert.Equal(new[] { "contact-enter:ground" }, treeLog.Events);
        Assert.Same(treeBody, tree.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void TheStepAllocatesNothingOnceWarm()
    {
        var f = new PhysicsFixture();
        f.Ground();
        // A row along z = 2 from x = -7 to 6.3. The player moves 2.4 units out along both x and z
        // and comes back, crossing the row twice.
        for (var i = 0; i < 20; i++) f.Box($"piece{i}", new Vector3(i * 0.7f - 7f, 0.3f, 2f), new Vector3(0.3f, 0.3f, 0.3f), trigger: true);
        var (player, body, _) = f.Character("player", Vector3.Zero);
        player.AddComponent<EventLog>();
        var hits = new List<RaycastHit>();
        body.Velocity = new Vector3(2f, 0f, 2f);
        f.Steps(60);
        body.Velocity = new Vector3(-2f, 0f, -2f);
        f.Steps(60);
        body.Velocity = Vector3.Zero;
        // The warm-up has grown the lists and buffers through many pair changes. The body is then
        // stopped, so the measured steps run with no new events to log.
        f.Steps(5);
        f.World.RaycastAll(player.Transform.Position, -Vector3.UnitY, 0.1f, hits); // grows the caller's list once

        // Counts allocations of this thread only, so tests running beside this one do not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            // Steps the world directly, so that nothing but the step and the ray query is
            // measured.
            f.World.Step(0.02f);
            f.World.RaycastAll(player.Transform.Position, -Vector3.UnitY, 0.1f, hits);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
