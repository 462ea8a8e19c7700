/*
 * Follows footprint marks through placing, fading, hiding and reuse. Walker replaces the footprint
 * template with one that counts its builds, and replaces the left foot with an object of its own,
 * so a test decides where a mark lands. Touch places the foot, fires the event and returns the
 * mark found there. A spent mark is hidden and kept for the next touch, so the tests tell reuse
 * from building by object identity, the build count and the scene's object count.
 */
using System.Numerics;
using Timberstead.Engine.Animation;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Game.Content.World;
using Timberstead.Game.Player;
using Timberstead.Game.Tests.Support;

namespace Timberstead.Game.Tests.Player;

/// <summary>Footprints are placed again and again from a few reused marks; each placement must look like a new mark.</summary>
public sealed class FootprintReuseTests
{
    private sealed class Walker
    {
        public Walker()
        {
            Game = new GameScene();
            // Replaced before the player is spawned, so no build escapes the count.
            Game.Gameplay.templates["fPrefab"] = new Template("fPrefab", () =>
            {
                Builds++;
                return PropTemplates.Footprint();
            });
            var player = Game.SpawnPlayer(Vector3.Zero);
            Game.Step();
            Events = player.GetComponentInChildren<AnimationEventController>()!;
            Foot = Game.Scene.Add(new GameObject("Foot"), new Vector3(2f, 0f, 3f), Quaternion.Identity);
            Events.leftF = Foot;
        }

        public GameScene Game { get; }

        public AnimationEventController Events { get; }

        public GameObject Foot { get; }

        public int Builds { get; private set; }

        /// <summary>
        /// Finds the mark by exact position, and Single throws on none or several, so no two
        /// visible marks may share a spot.
        /// </summary>
        public GameObject Touch(Vector3 at)
        {
            Foot.Transform.Position = at;
            Events.FeetTouch(new AnimationEvent(0f, "FeetTouch", 1));
            return Visible().Single(m => m.Transform.Position == at);
        }

        public List<GameObject> Visible()
        {
            var marks = new List<GameObject>();
            foreach (var root in Game.Scene.Roots)
            {
                // Spent marks stay in the scene inactive, so being undestroyed is not enough to
                // count as visible.
                if (root.Name == "fPrefab" && root.ActiveInHierarchy && !root.IsDestroyed) marks.Add(root);
            }

            return marks;
        }
    }

    private static Color ColourOf(GameObject mark) => mark.GetComponent<MeshRenderer>()!.Material!.Color;

    [Fact]
    public void AReusedMarkStartsOpaqueAtTheNewFootFadesAgainAndGoesThreeSecondsLater()
    {
        var walk = new Walker();
        var first = walk.Touch(new Vector3(1f, 0f, 1f));
        var built = ColourOf(first);
        walk.Game.RunSeconds(1.5f);
        Assert.InRange(ColourOf(first).A, 0.01f, 0.99f);
        // 1.5 + 1.55 = 3.05 s, just past the three-second life.
        walk.Game.RunSeconds(1.55f);
        Assert.Empty(walk.Visible());
        Assert.False(first.IsDestroyed);

        var at = new Vector3(-4f, 0f, 6f);
        var again = walk.Touch(at);
        Assert.Same(first, again);
        Assert.Equal(1, walk.Builds);
        Assert.Equal(built, ColourOf(again));
        // The mark fades through its own material; fading the shared one would change the other
        // footprints with it.
        Assert.NotSame(WorldMaterials.Footprints, again.GetComponent<MeshRenderer>()!.Material);

        walk.Game.RunSeconds(1.5f);
        Assert.InRange(ColourOf(again).A, 0.01f, 0.99f);
        // 2.9 s after the second touch the mark must still show, and at 3.05 s it must be gone:
        // its life counts from the new touch and not from the first.
        walk.Game.RunSeconds(1.4f);
        Assert.Single(walk.Visible());
        walk.Game.RunSeconds(0.15f);
        Assert.Empty(walk.Visible());
        Assert.Equal(Color.Clear, ColourOf(again));
        Assert.False(again.IsDestroyed);
    }

    [Fact]
    public void MarksOfADifferentAgeEachKeepTheirOwnFadeAndLifetime()
    {
        var walk = new Walker();
        var older = walk.Touch(new Vector3(1f, 0f, 0f));
        walk.Game.RunSeconds(2f);
        var newer = walk.Touch(new Vector3(2f, 0f, 0f));
        // The older mark is 2 s old and still visible, so it may not be taken for the new touch.
        Assert.NotSame(older, newer);
        Assert.True(ColourOf(older).A < ColourOf(newer).A);

        // The older mark is now 3.05 s old and the newer 1.05 s; two more seconds bring the newer
        // one to 3.05 s as well.
        walk.Game.RunSeconds(1.05f);
        Assert.Equal([newer], walk.Visible());
        walk.Game.RunSeconds(2f);
        Assert.Empty(walk.Visible());
        Assert.False(older.IsDestroyed || newer.IsDestroyed);
    }

    [Fact]
    public void ALongWalkKeepsAFewMarksAndAFlatObjectCount()
    {
        var walk = new Walker();
        // Each walk starts again at x = 0. That is fine for Touch, because the mark left at the
        // same spot five seconds earlier has already vanished.
        void WalkFor(float seconds)
        {
            var end = walk.Game.Time + seconds;
            var i = 0;
            while (walk.Game.Time < end)
            {
                walk.Touch(new Vector3(i++ * 0.01f, 0f, 0f));
                walk.Game.Step(6);
            }
        }

        // Longer than a mark's life, so the number in use has levelled off before the counts are
        // taken.
        WalkFor(5f);
        var objects = walk.Game.Scene.ObjectCount;
        var builds = walk.Builds;
        WalkFor(30f);

        // Ten marks a second that live three seconds: about thirty at a time, all of them reused.
        Assert.InRange(walk.Visible().Count, 25, 35);
        Assert.Equal(builds, walk.Builds);
        Assert.Equal(objects, walk.Game.Scene.ObjectCount);
    }
}
