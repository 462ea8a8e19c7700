/*
 * Plays the shop at the main menu of a headless game and checks what a purchase does to the save,
 * the coin total, the screen and the characters. A test writes its starting ints with Coins, boots
 * through ShopGame.Boot or OpenShop, taps or presses keys, then reads the result from
 * ShopGame.Prefs and the session. Prefs is static, so a test that needs several games runs them
 * one after another. Some tests set a level in the save and others buy it, because an upgrade must
 * work both when the level is set up and at the moment of purchase.
 */
using System.Globalization;
using System.Numerics;
using Timberstead.Engine.Audio;
using Timberstead.Engine.Input;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Storage;
using Timberstead.Game.Carrying;
using Timberstead.Game.Content.Art;
using Timberstead.Game.Core;
using Timberstead.Game.Look;
using Timberstead.Game.Workers;

namespace Timberstead.Game.Tests.Shop;

public sealed class ShopTests
{
    /// <summary>
    /// Levels are written under each upgrade's key exactly as given, with no range check, which is
    /// how the damaged-level cases get -3 or int.MaxValue into the store. An upgrade that is not
    /// listed gets no key at all, and that must read as level 0.
    /// </summary>
    private static Dictionary<string, int> Coins(int coins, params (Upgrade Upgrade, int Level)[] levels)
    {
        var ints = new Dictionary<string, int> { [PlayerPreferences.COIN] = coins };
        foreach (var (upgrade, level) in levels) ints[upgrade.Key] = level;
        return ints;
    }

    /// <summary>
    /// The caller owns the returned game and must dispose it, since its data folder goes with it.
    /// </summary>
    private static ShopGame OpenShop(Dictionary<string, int> ints, string? structures = null)
    {
        var game = ShopGame.Boot(ints, structures);
        game.Tap(game.Gui.shopButton);
        Assert.True(game.Gui.IsShopOpen, "the shop did not open");
        return game;
    }

    [Fact]
    public void TheShopButtonOpensTheShopWithoutStartingTheLevelAndCloseLeavesTheMenuReadyToPlay()
    {
        using var game = OpenShop(Coins(0));
        // Half a second of frames would reveal a level start that the tap set off only with a
        // delay.
        game.Host.RunSeconds(0.5f);
        Assert.Equal(SceneState.MainMenu, game.Session.state);
        // A touch on the dim behind the card neither starts the level nor closes the shop.
        game.Host.Tap(new Vector2(8f, 8f));
        Assert.Equal(SceneState.MainMenu, game.Session.state);
        Assert.True(game.Gui.IsShopOpen);

        game.Tap(game.Gui.shopCloseButton);
        Assert.False(game.Gui.IsShopOpen);
        game.StartLevel();
        Assert.False(game.Gui.shopButton!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The numeric value of each kind is also its index in upgradeBuyButtons, so the enum and the
    /// rows of the shop must keep the same order.
    /// </summary>
    public static TheoryData<UpgradeKind> Kinds => new() { UpgradeKind.WalkingSpeed, UpgradeKind.Capacity, UpgradeKind.StrikePower, UpgradeKind.WorkersPace };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void BuyingWithEnoughCoinsTakesThePriceRaisesTheLevelSavesBothAndPlaysTheMoment(UpgradeKind kind)
    {
        var upgrade = Upgrades.Of(kind);
        // Prices is indexed by the level already held: Prices[0] buys level 1 and Prices[1] buys
        // level 2. The save therefore starts at level 1, with three coins more than the price so
        // that the remainder can be told from zero.
        var price = upgrade.Prices[1];
        using var game = OpenShop(Coins(price + 3, (upgrade, 1)));
        var mixer = game.Host.Scene.Service<AudioMixer>();
        var row = game.Gui.upgradeBuyButtons[(int)kind]!.Transform.Parent!;

        game.Tap(game.Gui.upgradeBuyButtons[(int)kind]);

        Assert.Equal(2, ShopGame.Prefs.GetUpgradeLevel(upgrade));
        Assert.Equal(3, ShopGame.Prefs.coins);
        Assert.Equal(1, mixer.CountPlayed("Upgrade"));
        // Tap runs a frame after the release, so the row is caught in the middle of its pop; by
        // the end of the 40 frames below it must be back at scale 1.
        Assert.True(row.LocalScale.X > 1.02f, "the bought row did not pop");
        // The shop's total counts down to what is left, never jumping below it.
        var shopCoins = game.Gui.ShopSection!.Transform.Find("ShopCard")!.Find("CoinsText")!.GameObject.GetComponent<Engine.UI.Text>()!;
        var seen = new List<int>();
        for (var i = 0; i < 40; i++)
        {
            seen.Add(int.Parse(shopCoins.Content, CultureInfo.InvariantCulture));
            game.Host.Step();
        }

        // The stored total is already 3 here, so a higher first reading shows that only the
        // displayed figure lags behind.
        Assert.True(seen[0] > 3, "the total did not count down");
        // Sorting from high to low must change nothing, so the figure may stand still between
        // frames but may not rise.
        Assert.Equal(seen.OrderByDescending(v => v), seen);
        Assert.Equal(3, seen[^1]);
        Assert.Equal(1f, row.LocalScale.X, 3);

        // Relaunch flushes the store before it boots again, so the file read below already holds
        // the purchase.
        game.Relaunch();
        Assert.Equal(2, ShopGame.Prefs.GetUpgradeLevel(upgrade));
        Assert.Equal(3, ShopGame.Prefs.coins);
        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(game.Folder, KeyValueStore.FileName)));
        Assert.Equal(2, saved.RootElement.GetProperty("ints").GetProperty(upgrade.Key).GetInt32());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void TooFewCoinsDisableTheBuyButtonAndSayHowManyAreMissing(UpgradeKind kind)
    {
        var upgrade = Upgrades.Of(kind);
        // No level is stored, so the next price is Prices[0] and four coins short must read as
        // "Need 4 more".
        using var game = OpenShop(Coins(upgrade.Prices[0] - 4));
        var buy = game.Gui.upgradeBuyButtons[(int)kind]!;
        Assert.False(buy.Interactable);
        Assert.Equal("Need 4 more", game.TextOf(buy.Transform.Parent!.GameObject, "Reason"));
        Assert.Equal(upgrade.Prices[0].ToString(CultureInfo.InvariantCulture), game.TextOf(buy.GameObject, "Text"));

        // The purchase is tried twice, by a tap on the disabled button and by a direct call, so
        // the refusal cannot rest on the button alone.
        game.Tap(buy);
        Assert.False(game.Gui.BuyUpgrade(upgrade));
        Assert.Equal(0, ShopGame.Prefs.GetUpgradeLevel(upgrade));
        Assert.Equal(upgrade.Prices[0] - 4, ShopGame.Prefs.coins);
        Assert.Equal(0, game.Host.Scene.Service<AudioMixer>().CountPlayed("Upgrade"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AnUpgradeAtItsMaximumCannotBeBoughtAgain(UpgradeKind kind)
    {
        var upgrade = Upgrades.Of(kind);
        using var game = OpenShop(Coins(1000, (upgrade, upgrade.MaxLevel)));
        var buy = game.Gui.upgradeBuyButtons[(int)kind]!;
        Assert.False(buy.Interactable);
        Assert.Equal("MAX", game.TextOf(buy.GameObject, "Text"));
        Assert.False(game.Gui.BuyUpgrade(upgrade));
        Assert.Equal(upgrade.MaxLevel, ShopGame.Prefs.GetUpgradeLevel(upgrade));
        Assert.Equal(1000, ShopGame.Prefs.coins);
    }

    [Fact]
    public void EveryUpgradeHasAtLeastThreeLevelsAndItsPriceRisesWithEach()
    {
        Assert.True(Upgrades.All.Count >= 4);
        foreach (var upgrade in Upgrades.All)
        {
            Assert.True(upgrade.MaxLevel >= 3, upgrade.Title);
            // Prices[i] is what level i + 1 costs, which is why the message adds one. The loop
            // starts at 1 because the first price has none before it.
            for (var i = 1; i < upgrade.MaxLevel; i++) Assert.True(upgrade.Prices[i] > upgrade.Prices[i - 1], $"{upgrade.Title} level {i + 1}");
        }
    }

    /// <summary>
    /// Values outside the range go to the nearer end: 9 becomes 5 and -3 becomes 0. The last text
    /// is the part of the warning that names the range.
    /// </summary>
    public static TheoryData<string, int, int, string> DamagedLevels => new()
    {
        { "above the maximum", 9, 5, "outside 0 to 5" },
        { "negative", -3, 0, "outside 0 to 5" },
        { "the largest int", int.MaxValue, 5, "outside 0 to 5" },
    };

    [Theory]
    [MemberData(nameof(DamagedLevels))]
    public void ADamagedLevelReadsAsTheNearestValidOneWithAWarningAndIsAppliedSo(string what, int stored, int expected, string warning)
    {
        var lines = new List<string>();
        void Sink(string line)
        {
            // The same lock is held for the search further down, so the list is not read while a
            // line is being added.
            lock (lines) lines.Add(line);
        }

        // Added before the boot, so that a warning written while the game first reads its levels
        // is caught too.
        Engine.Diagnostics.Log.AddThreadSink(Sink);
        try
        {
            using var game = ShopGame.Boot(Coins(0, (Upgrades.WalkingSpeed, stored)));
            Assert.Equal(expected, ShopGame.Prefs.GetUpgradeLevel(Upgrades.WalkingSpeed));
            Assert.Equal(CharMovementSpeed(expected), game.Session.movement!.moveSpeed, 4);
            // One single line has to carry the warning mark, the range and the key, so that an
            // unrelated warning cannot satisfy the check.
            lock (lines) Assert.Contains(lines, l => l.Contains(" warn ", StringComparison.Ordinal) && l.Contains(warning, StringComparison.Ordinal) && l.Contains(Upgrades.WalkingSpeed.Key, StringComparison.Ordinal));
            // The text only labels the case in the test list; the discard counts as a use of the
            // parameter.
            _ = what;
        }
        finally
        {
            // Runs even when an assertion fails, so the sink does not outlive the test.
            Engine.Diagnostics.Log.RemoveThreadSink(Sink);
        }
    }

    [Fact]
    public void TodaysSaveWithoutUpgradeKeysAndAWrongTypeReadAsLevelZero()
    {
        // This test builds its HeadlessGame directly, so it must register the content that
        // ShopGame.Boot would otherwise register.
        AutoplayedGame();
        using var folder = new EndToEnd.TempDataFolder();
        Directory.CreateDirectory(folder.Path);
        // The file is written by hand before the game opens the folder: it has no int for any
        // upgrade, and one level is stored as text instead of a number.
        File.WriteAllText(Path.Combine(folder.Path, KeyValueStore.FileName),
            "{\"ints\": {\"coin\": 40, \"level\": 2}, \"strings\": {\"upgrade_capacity\": \"five\"}}");
        var host = new Timberstead.Game.Hosting.HeadlessGame(new Timberstead.Game.Hosting.GameOptions { Seed = 4, DataFolder = folder.Path });
        Assert.True(host.RunUntil(() => host.Game.Session.isLevelReady, 2f));
        foreach (var upgrade in Upgrades.All) Assert.Equal(0, PlayerPreferences.Instance.GetUpgradeLevel(upgrade));
        Assert.Equal(CharCollecter.BasePlayerCarry, host.Game.Session.collecter!.maxCarry);
        Assert.Equal(40, PlayerPreferences.Instance.coins);
    }

    private static void AutoplayedGame() => Playthrough.AutoplayedGame.RegisterContent();

    /// <summary>
    /// Each level adds 8% of the base speed and the steps do not compound: level 5 gives 1 + 0.08 ×
    /// 5 = 1.4 times the base.
    /// </summary>
    private static float CharMovementSpeed(int level) => Timberstead.Game.Player.CharMovement.BaseMoveSpeed * (1f + 0.08f * level);

    /// <summary>Drags straight up the screen for two seconds of play and gives the distance walked.</summary>
    private static float WalkTwoSeconds(ShopGame game)
    {
        game.StartLevel();
        game.Host.RunSeconds(0.5f);
        var host = game.Host;
        var anchor = new Vector2(host.Scene.Screen.Width * 0.5f, host.Scene.Screen.Height * 0.3f);
        host.Press(anchor);
        host.DragTo(anchor + new Vector2(0.01f, 60f), frames: 3);
        // Leaves the start of the walk out of the measurement, which begins at the position read
        // next.
        host.RunSeconds(0.3f);
        var from = game.Session.player!.Transform.Position;
        host.RunSeconds(2f);
        var to = game.Session.player!.Transform.Position;
        host.Release();
        // Only X and Z count, so a change of height along the way does not lengthen the distance.
        return Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));
    }

    [Fact]
    public void WalkingSpeedBoughtShowsInTheDistanceWalkedAtSetUpAndAtOnce()
    {
        float plain, atSetUp, boughtNow;
        // Each game is disposed before the next one boots, and the same drag is repeated, so the
        // distances differ only by the speed level.
        using (var game = ShopGame.Boot(Coins(0))) plain = WalkTwoSeconds(game);
        using (var game = ShopGame.Boot(Coins(0, (Upgrades.WalkingSpeed, 5)))) atSetUp = WalkTwoSeconds(game);
        using (var game = OpenShop(Coins(Upgrades.WalkingSpeed.Prices[0])))
        {
            game.Tap(game.Gui.upgradeBuyButtons[(int)UpgradeKind.WalkingSpeed]);
            game.Tap(game.Gui.shopCloseButton);
            boughtNow = WalkTwoSeconds(game);
        }

        Assert.InRange(plain, 6.5f, 7.5f);
        // Level 5 should walk 1.4 times as far and level 1, checked next, 1.08 times; the margins
        // allow for measuring in whole frames.
        Assert.InRange(atSetUp / plain, 1.37f, 1.43f);
        Assert.InRange(boughtNow / plain, 1.06f, 1.10f);
    }

    /// <summary>Drops a heap of loose logs on the woodcutter at the main menu; it picks up what its backpack holds.</summary>
    private static int LoadBackpack(ShopGame game, bool workshop)
    {
        // The flag is static and is set after the boot, but before any log touches the woodcutter,
        // so it already counts when the load is limited.
        CharCollecter.isWorkshopUpgraded = workshop;
        var woodcutter = game.Session.player!;
        var pool = game.Session.Pool("LogCollected");
        // 150 logs are more than the largest load expected, 120, so the backpack's limit decides
        // the result and not the supply.
        for (var i = 0; i < 150; i++)
        {
            var log = pool.Take(woodcutter.Transform.Position + new Vector3(0f, 0.3f, 0f), Quaternion.Identity, game.Session.world!.Transform);
            log.Tag = "ResourceWood";
        }

        game.Host.RunSeconds(1f);
        return game.Session.collecter!.woodCount;
    }

    /// <summary>
    /// The load is 40 + 4 × level, and the workshop doubles the whole sum: level 2 gives 48, or 96
    /// with the workshop.
    /// </summary>
    public static TheoryData<int, bool, int> Loads => new()
    {
        { 0, false, 40 },
        { 2, false, 48 },
        { 5, false, 60 },
        { 2, true, 96 },
        { 5, true, 120 },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void TheBackpackHoldsFourMorePiecesALevelAndTheWorkshopDoublesTheSum(int level, bool workshop, int carried)
    {
        using var game = ShopGame.Boot(Coins(0, (Upgrades.Capacity, level)));
        Assert.Equal(carried, LoadBackpack(game, workshop));
    }

    [Fact]
    public void CapacityBoughtAtTheMenuHoldsAtOnce()
    {
        using var game = OpenShop(Coins(Upgrades.Capacity.Prices[0]));
        game.Tap(game.Gui.upgradeBuyButtons[(int)UpgradeKind.Capacity]);
        game.Tap(game.Gui.shopCloseButton);
        Assert.Equal(44, LoadBackpack(game, workshop: false));
    }

    /// <summary>
    /// The range moves up by one piece, from 1 to 3 at level 0 to 2 to 4 at level 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 3)]
    [InlineData(3, 2, 4)]
    public void StrikePowerAddsAPieceToEachOfTheWoodcuttersStrikes(int level, int least, int most)
    {
        using var game = ShopGame.Boot(Coins(0, (Upgrades.StrikePower, level)));
        var trees = new List<Engine.Scene.GameObject>();
        game.Host.Scene.FindAllWithTag("TreeTrigger", trees);
        var gains = new List<int>();
        game.StartLevel();
        var collecter = game.Session.collecter!;
        foreach (var tree in trees.Take(3))
        {
            var node = tree.GetComponent<Timberstead.Game.Nodes.TreeController>()!;
            game.Session.player!.Transform.Position = tree.Transform.Position + new Vector3(0f, 0.05f, 0f);
            // These two values are the baseline for the next strike. A drop in treeHP marks a
            // strike, and its gain is noted before the baseline moves on; otherwise each gain
            // would come out as zero.
            var (hp, carried) = (node.treeHP, collecter.woodCount);
            Assert.True(game.Host.RunUntil(() =>
            {
                if (node.treeHP != hp)
                {
                    gains.Add(collecter.woodCount - carried);
                    (hp, carried) = (node.treeHP, collecter.woodCount);
                }

                return node.treeHP == 0;
            }, 20f), "the tree was not felled");
        }

        // Three trees with three strikes each. Even nine gains of 4 make 36, below the unimproved
        // backpack's 40, so a full backpack cannot cut a gain short.
        Assert.Equal(9, gains.Count);
        Assert.All(gains, g => Assert.InRange(g, least, most));
    }

    [Fact]
    public void WorkersPaceSpeedsTheWorkersAndLetsThemCarryMoreAtSetUpAndAtOnce()
    {
        using var game = OpenShop(Coins(Upgrades.WorkersPace.Prices[1], (Upgrades.WorkersPace, 1)), structures: "0-0-1-0-0");
        Assert.True(game.Host.RunUntil(() => game.Workers().Count == 2, 2f));
        foreach (var w in game.Workers())
        {
            // Each level adds a tenth of the base speed and four pieces, so level 1 gives 1.1 and
            // +4, and level 2 gives 1.2 and +8.
            Assert.Equal(Worker.BaseMoveSpeed * 1.1f, w.GetComponent<Worker>()!.moveSpeed, 4);
            Assert.Equal(CharCollecter.BaseWorkerCarry + 4, w.GetComponent<CharCollecter>()!.maxCarry);
        }

        game.Tap(game.Gui.upgradeBuyButtons[(int)UpgradeKind.WorkersPace]);
        // No relaunch comes between the purchase and this check, so the new values must reach
        // workers who are already out.
        foreach (var w in game.Workers())
        {
            Assert.Equal(Worker.BaseMoveSpeed * 1.2f, w.GetComponent<Worker>()!.moveSpeed, 4);
            Assert.Equal(CharCollecter.BaseWorkerCarry + 8, w.GetComponent<CharCollecter>()!.maxCarry);
        }
    }

    public static TheoryData<Key, Key, Key> KeySets => new()
    {
        // Bring the focus in, move it, press, close: the keyboard's keys and the gamepad's.
        { Key.Tab, Key.Down, Key.Enter },
        { Key.PadRightShoulder, Key.PadDown, Key.PadSouth },
    };

    [Theory]
    [MemberData(nameof(KeySets))]
    public void TheShopIsPlayedByKeysOrThePadWithoutStartingTheLevel(Key bringIn, Key down, Key press)
    {
        using var game = ShopGame.Boot(Coins(100));
        var ui = game.Host.Scene.Service<Engine.UI.UiSystem>();
        void Press(Key key)
        {
            // The extra frame gives the interface time to act on the key before the focus is read.
            game.Host.PressKey(key);
            game.Host.Step();
        }

        Press(bringIn);
        Assert.Same(game.Gui.shopButton, ui.FocusedButton);
        Press(press);
        Assert.True(game.Gui.IsShopOpen);
        Assert.NotNull(ui.FocusedButton);

        // Down the card until the walking speed's buy button holds the focus; the arrows never start the level.
        for (var i = 0; i < 6 && ui.FocusedButton != game.Gui.upgradeBuyButtons[0]; i++) Press(down);
        // The loop above gives up after six presses, so this check is what tells a focus that
        // arrived from one that never did.
        Assert.Same(game.Gui.upgradeBuyButtons[0], ui.FocusedButton);
        Assert.Equal(SceneState.MainMenu, game.Session.state);
        Press(press);
        Assert.Equal(1, ShopGame.Prefs.GetUpgradeLevel(Upgrades.WalkingSpeed));

        // The closing key follows the device of the case: Backspace for the keyboard set, PadEast
        // for the gamepad set.
        Press(bringIn == Key.Tab ? Key.Backspace : Key.PadEast);
        Assert.False(game.Gui.IsShopOpen);
        Assert.Null(ui.FocusedButton);
        Assert.Equal(SceneState.MainMenu, game.Session.state);
    }

    /// <summary>
    /// Collects the vertex colours of every mesh under the woodcutter, switched-off parts included;
    /// a renderer without a mesh adds nothing.
    /// </summary>
    private static Color32[] ColoursWorn(ShopGame game)
    {
        var renderers = new List<MeshRenderer>();
        game.Session.player!.GetComponentsInChildren(renderers, includeInactive: true);
        return renderers.SelectMany(r => r.Mesh?.Colors ?? []).ToArray();
    }

    [Fact]
    public void ALookIsBoughtOnceWornAtOnceKeptAcrossRunsAndChosenFreelyAfter()
    {
        // The position in the catalog is the look's number everywhere: in lookButtons, in OwnsLook
        // and in the saved active skin.
        var ranger = WoodcutterLookCatalog.All[1];
        using var game = OpenShop(Coins(ranger.Price + 5));
        Assert.Contains(Color32.From(Palette.Shirt), ColoursWorn(game));
        game.Tap(game.Gui.shopLooksTab);
        Assert.True(game.Gui.IsLooksTabShown);
        game.Tap(game.Gui.lookButtons[1]);

        Assert.True(ShopGame.Prefs.OwnsLook(1));
        Assert.Equal(1, ShopGame.Prefs.GetActiveSkin());
        Assert.Equal(5, ShopGame.Prefs.coins);
        Assert.Equal(1, game.Host.Scene.Service<AudioMixer>().CountPlayed("Upgrade"));
        var worn = ColoursWorn(game);
        Assert.Contains(Color32.From(ranger.Shirt), worn);
        // The old shirt colour must be gone, not merely joined by the new one.
        Assert.DoesNotContain(Color32.From(Palette.Shirt), worn);

        // A look not owned and too dear stays shut.
        Assert.False(game.Gui.lookButtons[3]!.Interactable);
        Assert.False(game.Gui.ChooseLook(3));

        game.Relaunch();
        Assert.Equal(1, WoodcutterWardrobe.LookOf(game.Session.player!));
        Assert.Contains(Color32.From(ranger.Shirt), ColoursWorn(game));

        // Back to the first look and to the bought one again, for nothing.
        Assert.True(game.Gui.ChooseLook(0));
        Assert.Contains(Color32.From(Palette.Shirt), ColoursWorn(game));
        Assert.True(game.Gui.ChooseLook(1));
        // The total still stands at 5 after both changes, so putting on an owned look costs
        // nothing.
        Assert.Equal(5, ShopGame.Prefs.coins);
        Assert.Equal(1, ShopGame.Prefs.GetActiveSkin());
    }

    /// <summary>
    /// The second number is a bit mask of owned looks. Mask 3 holds looks 0 and 1, so look 7 falls
    /// back to 0; mask 1 lacks look 2; 999 has bit 1 set, so look 1 stays on.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 0)]
    [InlineData(2, 1, 0)]
    [InlineData(1, 999, 1)]
    public void ADamagedLookReadsAsTheFirstLookUnlessItIsOwned(int activeSkin, int owned, int worn)
    {
        using var game = ShopGame.Boot(new Dictionary<string, int> { [PlayerPreferences.ACTIVE_SKIN] = activeSkin, [PlayerPreferences.LOOKS_OWNED] = owned });
        Assert.Equal(worn, WoodcutterWardrobe.LookOf(game.Session.player!));
        // Bits beyond the catalog are dropped, and the first look counts as owned whatever the
        // save says.
        Assert.Equal(WoodcutterLookCatalog.AllLooksMask & (owned | 1), ShopGame.Prefs.GetLooksOwned());
    }
}
