using System.Numerics;
using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Tweening;
using Timberstead.Game.Carrying;
using Timberstead.Game.Look;
using Timberstead.Game.Player;
using Timberstead.Game.Workers;

namespace Timberstead.Game.Core;

/// <summary>
/// The game session: loads the template table, sets up a level (the woodcutter, the camera, the layout, the saved
/// sites), and moves the session from the main menu to play, the win stage and back, crediting the coins picked up.
/// </summary>
public sealed class GamePlayManager : TamselBehavior
{
    public const string LevelPathPrefix = "Prefabs/Levels/Level";

    /// <summary>The template table: the name each template is spawned by, and its resource path, in loading order.</summary>
    public static readonly IReadOnlyList<(string Name, string Path)> TemplatePaths = new[]
    {
        ("Player", "Prefabs/Player/Player"),
        ("ConstructionVFX", "Prefabs/Player/ConstructionVFX"),
        ("Worker", "Prefabs/Player/Worker"),
        ("fPrefab", "Prefabs/Player/fPrefab"),
        ("LogCollected", "Prefabs/Resources/LogCollected"),
        ("StoneCollected", "Prefabs/Resources/StoneCollected"),
        ("Horse", "Prefabs/Player/Horse"),
    };

    /// <summary>Where the woodcutter is spawned and where it is sent back after dying.</summary>
    public Vector3 playerSpawnPoint = new(0f, 1f, 0f);

    /// <summary>The effect table of <see cref="SpawnVfx"/>; nothing in the game adds to it.</summary>
    public readonly Dictionary<string, Template> vfxs = new(StringComparer.Ordinal);

    /// <summary>The woodcutter's movement, animation and collecting components, cached at set-up.</summary>
    public CharMovement? movement;
    public CharAnimator? animator;
    public CharCollecter? collecter;

    /// <summary>The woodcutter's rigid body; replaced when the woodcutter gets down from the horse.</summary>
    public Rigidbody? playerRigidbody;

    /// <summary>The spawned woodcutter.</summary>
    public GameObject? player;

    /// <summary>The first particle effect on the woodcutter or below it, played for each coin.</summary>
    public ParticleEmitter? coinVfx;

    /// <summary>True from the end of <see cref="SetupGame"/> until <see cref="EndSession"/>.</summary>
    public bool isLevelReady;

    /// <summary>Coins picked up in the current session.</summary>
    public int numCoins;

    /// <summary>The multiplier of the session's coins; only ever 1 in this game.</summary>
    public float bonusMultiplier = 1f;

    /// <summary>The layout number last passed to <see cref="SetupGame"/>.</summary>
    public int level;

    /// <summary>The object templates by name.</summary>
    public readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    /// <summary>The camera rig that follows the woodcutter.</summary>
    public VirtualCamera? mainVCAM;

    /// <summary>The rig's noise stage; its gains carry the camera shake.</summary>
    public CameraNoise? mainVCAMshake;

    /// <summary>Regrowth delay of a felled tree, in seconds.</summary>
    public float treeRespawnTime = 10f;

    /// <summary>Regrowth delay of a broken stone, in seconds.</summary>
    public float stoneRespawnTime = 7f;

    // How many switched-off copies each pooled template keeps: a few seconds of footprints, a level's worth of pieces.
    private static readonly Dictionary<string, int> PoolCapacities = new(StringComparer.Ordinal)
    {
        ["fPrefab"] = 64,
        ["LogCollected"] = 512,
        ["StoneCollected"] = 512,
        ["ConstructionVFX"] = 16,
    };

    private const int PiecesBuiltAhead = 96;

    /// <summary>Seconds from the last completion to the success screen: the finished settlement is swept by the camera meanwhile.</summary>
    public const float WinLingerSeconds = 3f;

    /// <summary>How far inside the island's edges the camera's followed point is held, so the view keeps the island framed.</summary>
    public const float FramingInset = 4f;

    private const string WinSweepObjName = "WinSweep";

    private static readonly string[] PieceTags = [GameTags.WoodPiece, GameTags.StonePiece];

    private readonly Dictionary<string, TemplatePool> _pools = new(StringComparer.Ordinal);
    private readonly List<GameObject> _pieces = new();
    private readonly Stack<Shake> _idleShakes = new();
    private readonly List<string> _coinsTaken = new(32);
    private readonly List<GameObject> _found = new();

    // The session's coins as the success screen showed them, fixed when it opened; null until then.
    private int? _payoutCoins;

    /// <summary>The session state.</summary>
    public SceneState state { get; set; } = SceneState.MainMenu;

    /// <summary>The layout of the island set up now (null for a level template without one).</summary>
    public Content.Art.LevelLayout? island { get; private set; }

    /// <summary>The spawned level layout.</summary>
    public GameObject? world { get; set; }

    public bool isBonusStageActive { get; set; }

    /// <summary>The session's coins fixed when the success screen opened (what its buttons pay from); null before.</summary>
    public int? PayoutCoins => _payoutCoins;

    protected override void Awake()
    {
        RootManager.gameplayManager = this;
        bonusMultiplier = 1f;
        var vcam = Scene.FindWithTag(GameTags.MainVcam);
        mainVCAM = vcam?.GetComponent<VirtualCamera>();
        mainVCAMshake = vcam?.GetComponent<CameraNoise>();
        if (mainVCAMshake is not null)
        {
            mainVCAMshake.AmplitudeGain = 0f;
            mainVCAMshake.FrequencyGain = 0f;
        }

        // A missing template stops the loading here, so the rest of the table stays unloaded.
        foreach (var (name, path) in TemplatePaths) templates[name] = ResourceLoader.LoadPrefab(path);
    }

    protected override void Start()
    {
        LoadManagers();
        WarmUpEffects();
        SetupGame(levelManager!.realLevel);
    }

    public void SetupGame(int level)
    {
        this.level = level;
        player = Scene.Spawn(templates["Player"], playerSpawnPoint, Quaternion.Identity);
        playerRigidbody = player.GetComponent<Rigidbody>();
        movement = player.GetComponentInChildren<CharMovement>();
        animator = player.GetComponentInChildren<CharAnimator>();
        collecter = player.GetComponentInChildren<CharCollecter>();
        if (collecter is not null) collecter.isPlayer = true;
        uiManager?.SetPlayer(player.Transform);
        coinVfx = player.GetComponentInChildren<ParticleEmitter>();
        if (mainVCAM is not null)
        {
            mainVCAM.Follow = player.Transform;
            mainVCAM.LookAt = player.Transform;
            mainVCAM.Snap();
        }

        var layout = ResourceLoader.LoadPrefab(LevelPathPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        world = Scene.Spawn(layout, Vector3.Zero, Quaternion.Identity);
        island = world.GetComponent<Island>()?.Layout;
        if (mainVCAM is not null) mainVCAM.FollowBounds = island is null ? null : Framing(island.Bounds);
        // A level's pieces are built with the level, not one strike at a time in play.
        Pool("LogCollected").Prewarm(PiecesBuiltAhead);
        Pool("StoneCollected").Prewarm(PiecesBuiltAhead);
        worldManager?.LoadStructures();
        RestoreSessionCoins();
        ApplyUpgrades();
        WoodcutterWardrobe.Dress(player, PlayerPreferences.Instance.GetActiveSkin());
        isLevelReady = true;
    }

    /// <summary>
    /// Applies the upgrade levels bought to the woodcutter and the workers of the level: at set-up, and at once when
    /// one is bought. Workers that come later take theirs when they start.
    /// </summary>
    public void ApplyUpgrades()
    {
        var prefs = PlayerPreferences.Instance;
        if (movement is not null) movement.moveSpeed = CharMovement.BaseMoveSpeed * Upgrades.WalkingSpeedFactor(prefs.GetUpgradeLevel(Upgrades.WalkingSpeed));
        if (collecter is not null)
        {
            collecter.carryBonus = Upgrades.CapacityBonus(prefs.GetUpgradeLevel(Upgrades.Capacity));
            collecter.strikeLevel = prefs.GetUpgradeLevel(Upgrades.StrikePower);
        }

        _found.Clear();
        Scene.FindAllWithTag(GameTags.Worker, _found);
        foreach (var o in _found) o.GetComponent<Worker>()?.ApplyPace(prefs.GetUpgradeLevel(Upgrades.WorkersPace));
        _found.Clear();
    }

    /// <summary>Starts play, only while the interface shows the main menu.</summary>
    public void StartGame()
    {
        if (uiManager is null || uiManager.guiActiveState != UIState.MainMenu) return;
        levelManager?.OnLevelStart();
        state = SceneState.InGame;
        uiManager.SetUIState(UIState.InGame, true, 0, 1);
    }

    /// <summary>Counts a picked-up coin and flies its icon from the woodcutter to the counter; the position is not used.</summary>
    public void GainCoin(Vector3 pos) => GainCoin(pos, null);

    /// <summary>
    /// Counts a picked-up coin of the layout (named, so that it stays picked up when the level is set up again) and saves
    /// the session's coins. Once the success screen has fixed its figures a coin is credited to the total at once.
    /// </summary>
    public void GainCoin(Vector3 pos, string? coinName)
    {
        if (_payoutCoins is null) numCoins++;
        else levelManager?.GainCoins(1);
        if (coinName is not null) _coinsTaken.Add(coinName);
        PlayerPreferences.Instance.UpdateSessionCoins(numCoins, _coinsTaken);
        coinVfx?.Play();
        uiManager?.AddCollectibleToUI(1, -200f, 1.5f, true, true, Vector3.Zero);
    }

    /// <summary>The won level's entry point: stops the woodcutter, turns it to the camera, and opens the success screen 2 s later.</summary>
    public void RunWinStage()
    {
        if (state != SceneState.InGame) return;
        state = SceneState.WinStage;
        bonusMultiplier = 1f;
        if (playerRigidbody is not null)
        {
            playerRigidbody.Velocity = Vector3.Zero;
            playerRigidbody.AngularVelocity = Vector3.Zero;
        }

        // A rider has no body of its own: the horse carries it, and would gallop on into the sea.
        if (movement is { isMounted: true } rider)
        {
            if (rider.mountRigidbody is { IsDestroyed: false } horse)
            {
                horse.Velocity = Vector3.Zero;
                horse.AngularVelocity = Vector3.Zero;
            }

            rider.mountAnimator?.SetBool("Running", false);
        }

        if (player is { IsDestroyed: false } && Scene.FindWithTag(Engine.Rendering.Camera.MainCameraTag) is { } camera)
        {
            player.Transform.LookAt(camera.Transform.Position);
            var yaw = player.Transform.LocalEulerAngles.Y;
            player.Transform.LocalRotation = Rotations.FromEuler(0f, yaw, 0f);
        }

        audioManager?.PlaySfx("LevelSuccess", 1f);
        SweepOverSettlement();
        // The coins and the multiplier are read when the screen opens, not now; from then on they are fixed.
        animManager?.CallAfter(() => uiManager?.SetUIState(UIState.SuccessLevel, true, FixSessionCoins(), bonusMultiplier), WinLingerSeconds);
    }

    /// <summary>
    /// The camera glides from the woodcutter over the finished settlement: to the middle of the sites, then on to the
    /// site farthest from where it started, in the linger before the success screen.
    /// </summary>
    private void SweepOverSettlement()
    {
        if (mainVCAM is null || world is null || island is not { Sites.Count: > 0 } layout || player is not { IsDestroyed: false }) return;
        var start = player.Transform.Position;
        var middle = Vector3.Zero;
        foreach (var site in layout.Sites) middle += site.Position;
        middle /= layout.Sites.Count;
        var far = middle;
        foreach (var site in layout.Sites)
        {
            if (Vector3.DistanceSquared(site.Position, start) > Vector3.DistanceSquared(far, start)) far = site.Position;
        }

        var sweep = Scene.Add(new GameObject(WinSweepObjName), start, Quaternion.Identity, world.Transform);
        mainVCAM.Follow = sweep.Transform;
        mainVCAM.LookAt = sweep.Transform;
        var leg = WinLingerSeconds * 0.45f;
        var tweens = TweenSystem.Of(Scene);
        var onward = Vector3.Lerp(middle, far, 0.6f) with { Y = start.Y };
        tweens.Position(sweep.Transform, middle with { Y = start.Y }, leg).SetEase(Ease.InOutSine)
            .OnComplete(sweep.Transform, t => TweenSystem.Of(t).Position(t, onward, leg).SetEase(Ease.InOutSine));
    }

    /// <summary>The island's bounds drawn in by the framing inset (to the middle where the island is narrower than that).</summary>
    public static (Vector2 Min, Vector2 Max) Framing((Vector2 Min, Vector2 Max) bounds)
    {
        var centre = (bounds.Min + bounds.Max) * 0.5f;
        var min = Vector2.Min(bounds.Min + new Vector2(FramingInset), centre);
        var max = Vector2.Max(bounds.Max - new Vector2(FramingInset), centre);
        return (min, max);
    }

    /// <summary>Sends the woodcutter back to the spawn point a second later; every call schedules its own move.</summary>
    public void Die() => animManager?.CallAfter(MoveToSpawnPoint, 1f);

    /// <summary>
    /// Fixes the session's coins for the success screen that opens now: later coins no longer change its figures and
    /// are credited as they come. Returns the coins fixed.
    /// </summary>
    public int FixSessionCoins()
    {
        _payoutCoins ??= numCoins;
        return _payoutCoins.Value;
    }

    /// <summary>Ends the session: credits the coins, removes the layout and the woodcutter.</summary>
    public void EndSession() => EndSession(1f);

    /// <summary>
    /// Ends the session paying the coins times <paramref name="payoutMultiplier"/>: the success screen's rewarded
    /// button pays the four times it shows. The coins are those fixed when the success screen opened, if it did.
    /// </summary>
    public void EndSession(float payoutMultiplier) =>
        EndSessionPaying((int)((_payoutCoins ?? numCoins) * MathF.Max(1f, bonusMultiplier) * MathF.Max(1f, payoutMultiplier)));

    /// <summary>Ends the session crediting exactly <paramref name="coins"/> (what a result screen's button showed).</summary>
    public void EndSessionPaying(int coins)
    {
        isLevelReady = false;
        state = SceneState.MainMenu;
        isBonusStageActive = false;
        levelManager?.GainCoins(Math.Max(0, coins));
        // Written in the same frame as the total, so a kill leaves the coins either in the session or in the total.
        _coinsTaken.Clear();
        _payoutCoins = null;
        PlayerPreferences.Instance.UpdateSessionCoins(0, _coinsTaken);
        numCoins = 0;
        bonusMultiplier = 1f;
        RecyclePieces();
        Scene.Destroy(world);
        world = null;
        Scene.Destroy(player);
        player = null;
    }

    /// <summary>Raises the noise's amplitude gain to the power over half the duration, then lowers it to 0 over the other half.</summary>
    public void CamShake(float shakePower, float shakeDuration, float shakeSpeed)
    {
        if (mainVCAMshake is null) return;
        mainVCAMshake.FrequencyGain = shakeSpeed;
        var shake = _idleShakes.Count > 0 ? _idleShakes.Pop() : new Shake(_idleShakes);
        shake.Arm(mainVCAMshake, shakeDuration * 0.5f);
        TweenSystem.Of(Scene)
            .Value(shake, 0f, shakePower, shake.HalfDuration, static (s, v) => s.Write(v))
            .OnComplete(shake, static s => s.Fall());
    }

    /// <summary>
    /// The reusable copies of a template of the table: what play spawns and throws away (footprints, pieces, sparkles)
    /// is taken from here and given back instead of being built and destroyed each time. A template replaced in the
    /// table gets a new pool.
    /// </summary>
    public TemplatePool Pool(string templateName)
    {
        var template = templates[templateName];
        if (_pools.TryGetValue(templateName, out var pool) && pool.Template == template) return pool;
        pool = new TemplatePool(Scene, template, PoolCapacities.GetValueOrDefault(templateName, 32));
        _pools[templateName] = pool;
        return pool;
    }

    /// <summary>Gives a pooled copy back to its pool (its tweens stopped); anything else is destroyed.</summary>
    public void Recycle(GameObject? copy)
    {
        if (copy is null || copy.IsDestroyed) return;
        foreach (var pool in _pools.Values)
        {
            if (!pool.Owns(copy)) continue;
            copy.Transform.KillTweens();
            // A piece built into a site took its block's look; the next use shows its own again.
            copy.GetComponent<PieceLook>()?.Restore();
            pool.Return(copy);
            return;
        }

        Scene.Destroy(copy);
    }

    /// <summary>Spawns an effect of the table for a while; a key the table lacks is reported once and ignored.</summary>
    public void SpawnVfx(string vfxKey, Vector3 pos, float duration, Transform? parent)
    {
        if (!vfxs.TryGetValue(vfxKey, out var template))
        {
            Log.WarnOnce("vfx-" + vfxKey, $"no effect named '{vfxKey}' in the effect table; nothing spawned");
            return;
        }

        var copy = template.Build();
        var rotation = copy.Transform.LocalRotation;
        Scene.Add(copy, pos, rotation, parent);
        Scene.Destroy(copy, duration);
    }

    /// <summary>The coins of an unfinished level come back with it, and the layout's coins they came from stay picked up.</summary>
    private void RestoreSessionCoins()
    {
        var prefs = PlayerPreferences.Instance;
        _payoutCoins = null;
        numCoins = prefs.GetSessionCoins();
        _coinsTaken.Clear();
        _coinsTaken.AddRange(prefs.GetSessionCoinsTaken());
        if (_coinsTaken.Count == 0 || world is null) return;
        _found.Clear();
        Scene.FindAllWithTag(GameTags.Coin, _found);
        foreach (var coin in _found)
        {
            if (IsInside(coin.Transform, world.Transform) && _coinsTaken.Contains(coin.Name)) Scene.Destroy(coin);
        }

        _found.Clear();
    }

    private static bool IsInside(Transform t, Transform root)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (p == root) return true;
        }

        return false;
    }

    private void WarmUpEffects()
    {
        var camera = Scene.FindWithTag(Engine.Rendering.Camera.MainCameraTag);
        if (camera is null) return;
        foreach (var template in vfxs.Values)
        {
            var copy = Scene.Add(template.Build(), camera.Transform.TransformPoint(new Vector3(0f, 0f, 10f)), camera.Transform.Rotation, camera.Transform);
            copy.Transform.LocalScale = Vector3.Zero;
            Scene.Destroy(copy, 0.1f);
        }
    }

    /// <summary>The pieces of the ending level (carried, piled, flying or built in) go back to their pools rather than down with the layout.</summary>
    private void RecyclePieces()
    {
        _pieces.Clear();
        Scene.FindAllWithTag(PieceTags[0], _pieces);
        Scene.FindAllWithTag(PieceTags[1], _pieces);
        foreach (var piece in _pieces) Recycle(piece);
        _pieces.Clear();
    }

    private void MoveToSpawnPoint()
    {
        if (player is not { IsDestroyed: false }) return;

        // A rider sits in the saddle: the horse is what falls, so the horse is brought back with the rider on it.
        if (movement is { isMounted: true, activeMount: { IsDestroyed: false } horse } rider)
        {
            horse.Transform.Position += playerSpawnPoint - player.Transform.Position;
            if (rider.mountRigidbody is { } body) body.Velocity = Vector3.Zero;
            return;
        }

        player.Transform.Position = playerSpawnPoint;
    }

    /// <summary>
    /// The value of one camera shake: its own, so that overlapping shakes each drive the gain. Reused once its fall has
    /// run out; a shake whose tween is stopped before then is simply left to go.
    /// </summary>
    private sealed class Shake(Stack<Shake> idle)
    {
        private CameraNoise _noise = null!;
        private float _value;

        public float HalfDuration { get; private set; }

        public void Arm(CameraNoise noise, float halfDuration)
        {
            _noise = noise;
            _value = 0f;
            HalfDuration = halfDuration;
        }

        public void Write(float value)
        {
            _value = value;
            _noise.AmplitudeGain = value;
        }

        public void Fall() =>
            TweenSystem.Of(_noise.Scene).Value(this, _value, 0f, HalfDuration, static (s, v) => s.Write(v)).OnComplete(this, static s => s.Rest());

        private void Rest()
        {
            _noise = null!;
            idle.Push(this);
        }
    }
}
