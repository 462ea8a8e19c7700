using System.Numerics;
using Timberstead.Engine.Audio;
using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Physics;

namespace Timberstead.Game.Core;

/// <summary>
/// What plays under the effects: a tune for the level's mood on the music bus, cross-faded when the level changes,
/// and the island's sounds (surf at the shore, wind and birds), the surf fading as the woodcutter walks inland. Only the
/// tune that plays is held (two while one fades into the next): the next one is made as soon as it is known, and the
/// one faded out is let go.
/// </summary>
public sealed class Soundscape : TamselBehavior
{
    /// <summary>The tunes, one per level mood: level n plays tune (n - 1) modulo their count.</summary>
    public OnDemandClips? tunes;

    /// <summary>
    /// Whether a tune still being made is waited for at the frame it is needed, so that a recorded headless run sounds
    /// the same at every run; otherwise (the window) the game goes on and the music waits, the old tune playing on until
    /// the new one is ready.
    /// </summary>
    public bool waitForTunes = true;

    public AudioClip? wavesClip;
    public AudioClip? windClip;

    /// <summary>The music sources' volume: the tunes peak at about a third, so they stay well under the effects.</summary>
    public float musicVolume = 0.45f;

    public float crossFadeSeconds = 2.5f;

    /// <summary>The surf's volume at the water's edge and from <see cref="shoreReach"/> metres inland on.</summary>
    public float wavesAtShore = 0.6f, wavesInland = 0.1f;

    /// <summary>Wind and birds, a little stronger by the open water.</summary>
    public float windAtShore = 0.4f, windInland = 0.25f;

    public float shoreReach = 12f;

    /// <summary>Seconds between two measures of the distance to the water.</summary>
    public const float ShoreProbeInterval = 0.25f;

    private const int ShoreDirections = 8;
    private readonly AudioSource?[] _music = new AudioSource?[2];
    private readonly List<Engine.Rendering.BoundingBox> _ground = new(64);
    private readonly List<Engine.Scene.GameObject> _platforms = new(64);
    private Engine.Scene.GameObject? _groundOf;
    private AudioSource? _waves;
    private AudioSource? _wind;
    private int _current;
    private int _playingTune = -1;
    private int _orderedTune = -1;
    private Task<AudioClip>? _order;
    private float _fade = 1f;
    private float _nextProbe;
    private float _shoreDistance;

    /// <summary>The tune playing (or fading in) now, -1 before the first.</summary>
    public int PlayingTune => _playingTune;

    /// <summary>Metres from the woodcutter to the nearest water, as last measured (capped at the reach).</summary>
    public float ShoreDistance => _shoreDistance;

    public AudioSource? MusicSource(int index) => _music[index];

    public AudioSource? WavesSource => _waves;

    public AudioSource? WindSource => _wind;

    protected override void Awake()
    {
        for (var i = 0; i < _music.Length; i++) _music[i] = Source(null, AudioBus.Music, 0f);
        // The island's sounds are part of the world, not of the score: they follow the effects' volume.
        _waves = Source(wavesClip, AudioBus.Effects, wavesAtShore);
        _wind = Source(windClip, AudioBus.Effects, windAtShore);
        _shoreDistance = 0f;
        // The level to be set up is known already: its tune is made while the rest of the start-up goes on.
        Order(ComingTune(RootManager.levelManager));
    }

    protected override void Start()
    {
        LoadManagers();
        _waves?.Play();
        _wind?.Play();
        // The first tune plays from the first frame: start-up waits for it, as it waits for the rest of the content.
        Order(ComingTune(levelManager));
        if (_order is { } first) WaitFor(first);
    }

    protected override void Update()
    {
        FollowLevel();
        AdvanceFade(Time.UnscaledDeltaTime);
        FollowShore();
    }

    /// <summary>The tune of a level number (1 and up).</summary>
    public int TuneOf(int level) => tunes is not { Count: > 0 } ? -1 : ((Math.Max(1, level) - 1) % tunes.Count);

    private void FollowLevel()
    {
        if (gameplayManager is null || tunes is not { Count: > 0 }) return;
        var tune = TuneOf(gameplayManager.level);
        if (tune != _playingTune)
        {
            Order(tune);
            if (waitForTunes) WaitFor(_order!);
            // Not made yet: the tune before plays on, and the change is heard once the new one is ready.
            if (_order!.IsCompleted) CrossFadeTo(tune, TakeOrder());
            return;
        }

        // Once a result screen's choice has fixed the next level, its tune is made ahead of the set-up.
        var coming = ComingTune(levelManager);
        if (coming != _playingTune) Order(coming);
        else if (_order is not null) TakeOrder();
    }

    // The tune of the level the next set-up loads: the level in play until a result raises the saved level.
    private int ComingTune(LevelManager? levels) => levels is null ? -1 : TuneOf(levels.GetRealLevelToPlay(PlayerPreferences.Instance.GetLevel()));

    // Asks for a tune unless it is asked for already; a tune asked for before and no longer wanted is let go.
    private void Order(int tune)
    {
        if (tune < 0 || tunes is null || (tune == _orderedTune && _order is not null)) return;
        _orderedTune = tune;
        _order = tunes.Ask(tune);
    }

    private AudioClip? TakeOrder()
    {
        var order = _order!;
        var tune = _orderedTune;
        _order = null;
        _orderedTune = -1;
        if (order.IsCompletedSuccessfully) return order.Result;
        if (order.Exception is { } fault) Log.Exception($"Soundscape: tune {tune} could not be made; the music is silent until the next mood", fault.GetBaseException());
        return null;
    }

    // Waits without throwing: a tune that failed is said once, where it is taken.
    private static void WaitFor(Task order) => order.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing).GetAwaiter().GetResult();

    private void CrossFadeTo(int tune, AudioClip? clip)
    {
        _playingTune = tune;
        // The fading-out tune keeps the volume it had reached, so a quick second change does not jump.
        var from = _music[_current]!;
        _current = 1 - _current;
        var to = _music[_current]!;
        // A source still fading out an older tune lets it go for the new one.
        to.Stop();
        to.Clip = clip;
        to.Volume = 0f;
        to.Play();
        _fadeFromVolume = from.Volume;
        _fade = 0f;
    }

    private float _fadeFromVolume;

    private void AdvanceFade(float dt)
    {
        var to = _music[_current]!;
        var from = _music[1 - _current]!;
        if (_fade >= 1f)
        {
            to.Volume = musicVolume;
            return;
        }

        _fade = MathF.Min(1f, _fade + dt / MathF.Max(0.01f, crossFadeSeconds));
        // Equal-power curves: the sum stays as loud through the fade.
        to.Volume = musicVolume * MathF.Sin(_fade * MathF.PI * 0.5f);
        from.Volume = _fadeFromVolume * MathF.Cos(_fade * MathF.PI * 0.5f);
        if (_fade < 1f) return;
        // Silent now: the tune is let go, so the collector can take it back.
        from.Stop();
        from.Clip = null;
    }

    private void FollowShore()
    {
        if (Time.Time >= _nextProbe)
        {
            _nextProbe = Time.Time + ShoreProbeInterval;
            if (gameplayManager?.player is { IsDestroyed: false } player) _shoreDistance = DistanceToWater(player.Transform.Position);
        }

        var inland = Math.Clamp(_shoreDistance / shoreReach, 0f, 1f);
        // Volumes glide to where they should be, so a probe's step is never heard.
        var k = 1f - MathF.Exp(-Time.UnscaledDeltaTime * 2f);
        if (_waves is not null) _waves.Volume += (wavesAtShore + (wavesInland - wavesAtShore) * inland - _waves.Volume) * k;
        if (_wind is not null) _wind.Volume += (windAtShore + (windInland - windAtShore) * inland - _wind.Volume) * k;
    }

    /// <summary>Metres, in whole steps, from a point to the first spot without ground in any of eight directions; the reach if none.</summary>
    public float DistanceToWater(Vector3 from)
    {
        RefreshGround();
        var nearest = shoreReach;
        for (var d = 0; d < ShoreDirections; d++)
        {
            var angle = d * MathF.Tau / ShoreDirections;
            var step = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            for (var m = 1f; m < nearest; m += 1f)
            {
                if (HasGround(from + step * m)) continue;
                nearest = m;
                break;
            }
        }

        return nearest;
    }

    // The walkable tiles' outlines, read once per level: a point is on land when a tile lies under it.
    private void RefreshGround()
    {
        var world = gameplayManager?.world;
        if (ReferenceEquals(world, _groundOf) && _ground.Count > 0) return;
        _groundOf = world;
        _ground.Clear();
        _platforms.Clear();
        Scene.FindAllWithTag("Platform", _platforms);
        foreach (var platform in _platforms)
        {
            if (platform.GetComponent<Collider>() is { } c) _ground.Add(c.Bounds);
        }

        _platforms.Clear();
    }

    private bool HasGround(Vector3 at)
    {
        foreach (var b in _ground)
        {
            if (at.X >= b.Min.X && at.X <= b.Max.X && at.Z >= b.Min.Z && at.Z <= b.Max.Z) return true;
        }

        return false;
    }

    private AudioSource? Source(AudioClip? clip, AudioBus bus, float volume)
    {
        var source = GameObject.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Bus = bus;
        source.Volume = volume;
        return source;
    }
}
