/*
 * Drives feedback effects in simulated game scenes and reads them back from live objects: material
 * alpha, text, scale and the play counts kept by the mixer. The trap and backpack tests share the
 * nested Island setup, while the HUD and construction site tests build fixtures of their own. A
 * test sets off an event, steps a short time to catch the effect near its height, then runs on to
 * see it end. Short and long waits therefore belong together: lengthening the first could miss the
 * effect altogether.
 */
using System.Numerics;
using Timberstead.Engine.Audio;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Engine.UI;
using Timberstead.Game.Carrying;
using Timberstead.Game.Construction;
using Timberstead.Game.Content.World;
using Timberstead.Game.Core;
using Timberstead.Game.Look;
using Timberstead.Game.Player;
using Timberstead.Game.Tests.Carrying;
using Timberstead.Game.Tests.Construction;
using Timberstead.Game.Tests.Content.Characters;
using Timberstead.Game.Tests.Support;
using Timberstead.Game.Tests.UI;

namespace Timberstead.Game.Tests.Look;

/// <summary>What a player sees and hears at a trap, at a full backpack and at a delivery.</summary>
public sealed class FeedbackTests
{
    /// <summary>
    /// Pressed and held in the trap test until the trap sound is recorded, then released.
    /// </summary>
    private static readonly Vector2 Anchor = new(240f, 300f);

    /// <summary>The game's own woodcutter on a large island, with a sound table whose plays the mixer records.</summary>
    private sealed class Island
    {
        public Island()
        {
            Game = RealCharacters.Use(new GameScene());
            Game.AddGround(Vector3.Zero, new Vector2(60f, 60f));
            // Plays are counted by clip name, so these must match the names the tests ask for. The
            // 64 zero samples are silence, as only the name matters here.
            var names = new[] { "TrapHit", "BackpackFull", "WoodPlace", "StonePlace" };
            var table = names.Select(n => new AudioManager.SfxClipsClass { clipName = n, audioClip = new AudioClip(n, new float[64]) }).ToArray();
            var sounds = new GameObject("Sounds");
            sounds.AddComponent(new AudioManager { sfxClips = table });
            Game.Scene.Add(sounds);
        }

        public GameScene Game { get; }

        public int Played(string sound) => Game.Scene.Service<AudioMixer>().CountPlayed(sound);
    }

    [Fact]
    public void ATrapFlashesSnapsAndSaysSoAboveTheWoodcutterBeforeItIsSentBack()
    {
        var island = new Island();
        var game = island.Game;
        // The trap lies 1.2 units along Z from where the woodcutter spawns, and the touch has to
        // happen within the one second allowed below.
        var trap = game.Scene.Add(PropTemplates.Trap(), new Vector3(0f, 0f, 1.2f), Quaternion.Identity, game.World.Transform);
        var player = game.SpawnPlayer(Vector3.Zero);
        var flash = trap.Transform.Find(TrapFeedback.FlashName)!.GameObject.GetComponent<MeshRenderer>()!;
        // The flash object is there from the start but fully transparent, so a later alpha above
        // zero comes from the touch.
        Assert.Equal(0f, flash.Material!.Color.A);

        game.Press(Anchor);
        Assert.True(game.RunUntil(() => island.Played("TrapHit") > 0, 1f), "no trap sound");
        game.Release();
        var brightest = 0f;
        WorldText? text = null;
        var textStart = 0f;
        // Samples twenty steps instead of one chosen frame. The highest alpha is kept, and the
        // text's height is taken only when it is first found; zero marks it as not yet taken,
        // which works because the text is expected near two units up.
        for (var i = 0; i < 20; i++)
        {
            game.Step();
            brightest = MathF.Max(brightest, flash.Material!.Color.A);
            text ??= game.World.Transform.Find(TrapFeedback.TextName)?.GameObject.GetComponent<WorldText>();
            if (text is not null && textStart == 0f) textStart = text.WorldPosition.Y;
        }

        Assert.True(brightest > 0.5f, $"the flash reached only {brightest}");
        Assert.True(trap.Transform.Find(TrapFeedback.SparksName)!.GameObject.GetComponent<ParticleEmitter>()!.IsPlaying);
        Assert.NotNull(text);
        Assert.Equal(TrapFeedback.Words, text.Text);
        Assert.InRange(textStart, player.Transform.Position.Y + 1.8f, player.Transform.Position.Y + 2.6f);
        Assert.True(text.WorldPosition.Y > textStart, "the text does not rise");

        // Sent back a second after the touch, by when the text has gone and the flash has died away.
        game.RunSeconds(1f);
        // The reference taken in the loop still answers after destruction, which is how the test
        // can tell that the text was removed.
        Assert.True(text.GameObject.IsDestroyed);
        Assert.Equal(0f, flash.Material!.Color.A, 2);
        var spawn = game.Gameplay.playerSpawnPoint;
        Assert.Equal(spawn.X, player.Transform.Position.X, 2);
        Assert.Equal(spawn.Z, player.Transform.Position.Z, 2);
        // Still one play after the return to the spawn point, so one touch gives one sound.
        Assert.Equal(1, island.Played("TrapHit"));
    }

    [Fact]
    public void AFullBackpackSaysFullOverTheStackOncePerFilling()
    {
        var island = new Island();
        var game = island.Game;
        var collecter = game.SpawnPlayer(Vector3.Zero).GetComponent<CharCollecter>()!;
        game.Step();

        // Stops one piece short of the limit, the last count at which neither sound nor text may
        // appear.
        CarryTestKit.Carry(game, collecter, ResourceType.Wood, collecter.maxCarry - 1);
        Assert.Equal(0, island.Played("BackpackFull"));
        Assert.Null(collecter.Transform.Find(BackpackFullFeedback.TextName));

        CarryTestKit.Carry(game, collecter, ResourceType.Wood, 1);
        Assert.Equal(1, island.Played("BackpackFull"));
        var pop = collecter.Transform.Find(BackpackFullFeedback.TextName)!.GameObject.GetComponent<WorldText>()!;
        Assert.Equal(BackpackFullFeedback.Words, pop.Text);
        // The highest carried piece sets the bar, so the text must clear the stack at its real
        // height and not at a fixed offset.
        var top = collecter.woods.Max(w => w.gameObject.Transform.Position.Y);
        Assert.True(pop.WorldPosition.Y > top, $"FULL at {pop.WorldPosition.Y}, the stack reaches {top}");

        // More hits on a full backpack say nothing more.
        var tree = game.SpawnInWorld("Tree", new Vector3(8f, 0f, 8f));
        // Offers wood to a pack that is already full. The two seconds that follow also outlast the
        // pop, so its removal is checked along with the unchanged play count.
        collecter.CollectResource(tree, ResourceType.Wood, true);
        game.RunSeconds(2f);
        Assert.Equal(1, island.Played("BackpackFull"));
        Assert.True(pop.GameObject.IsDestroyed);

        // Unloaded into a site and filled again: a new filling, a new pop.
        var site = TestContent.Site(game, new Vector3(10f, 0f, 10f), wood: 5, stone: 0);
        collecter.activeConstruction = site;
        site.StartRoutine(collecter.TryPutResourceToActiveStructure());
        game.RunSeconds(3f);
        // Building is ended and the site cleared before the refill, so the collecter no longer has
        // an active site when the pack fills again.
        collecter.PlayerConstructing(false);
        collecter.activeConstruction = null;
        Assert.False(collecter.IsBackpackFull());
        // Tops up by the exact gap, whatever number of pieces the site took, so that the limit is
        // reached again and the count goes from one to two.
        CarryTestKit.Carry(game, collecter, ResourceType.Wood, collecter.maxCarry - collecter.woodCount);
        Assert.Equal(2, island.Played("BackpackFull"));
    }

    [Fact]
    public void TheHudCountersPulseInTheFullColourAndSettleBack()
    {
        var f = new HudFixture();
        f.StepSeconds(0.5f);
        var wood = f.Resource("CollectibleTextWood");
        var stone = f.Resource("CollectibleTextStone");

        f.Gui.PulseResourceCounters();
        // Caught 0.15 seconds in, while both counters are still more than a fifth larger than
        // normal.
        f.StepSeconds(0.15f);
        Assert.True(wood.Transform.LocalScale.X > 1.2f && stone.Transform.LocalScale.X > 1.2f, $"{wood.Transform.LocalScale}");
        var colour = wood.GetComponent<Text>()!.Color;
        // White has a blue of 1, so a blue below 0.8 shows that the text has been tinted.
        Assert.True(colour.B < 0.8f, $"no flash: {colour}");

        f.StepSeconds(1.5f);
        Assert.Equal(1f, wood.Transform.LocalScale.X, 3);
        // Compared without a tolerance: the pulse has to end on white itself, not merely close to
        // it.
        Assert.Equal(Engine.Mathematics.Color.White, wood.GetComponent<Text>()!.Color);
    }

    [Fact]
    public void EachPieceDeliveredMakesTheSitesCounterPop()
    {
        var f = new SiteFixture();
        var house = f.AddSite(StructureType.WorkerHouse);
        f.SetUp();
        var counter = house.textWoodObject!.Transform;

        SiteFixture.Deliver(house, wood: 1, stone: 0);
        f.Game.Step();
        // One step after the delivery the counter is already past 1.2, so the pop must be nearly
        // immediate; 0.4 seconds later it is back at normal size.
        Assert.True(counter.LocalScale.X > 1.2f, $"{counter.LocalScale}");
        f.Game.RunSeconds(0.4f);
        Assert.Equal(1f, counter.LocalScale.X, 3);
    }
}
