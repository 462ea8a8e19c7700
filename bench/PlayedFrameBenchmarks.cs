using BenchmarkDotNet.Attributes;
using Timberstead.Engine.Input;
using Timberstead.Engine.Platform;
using Timberstead.Game.Hosting;

namespace Timberstead.Bench;

/// <summary>
/// The game's own cost of a frame of play, without the autopilot's: a first run plays with the autopilot and keeps its
/// input; every iteration then boots the same seed, replays that input up to a moment, and measures the next
/// <see cref="Window"/> frames under the replayed input alone. The figures are per frame.
/// <see cref="BusiestPhaseFrame"/> starts when two workers and the horse are about: with this seed that is the moment
/// level 1 is won, so its window holds the win stage and level 2's set-up (one-off building work) as well as play.
/// <see cref="SettledLevelFrame"/> measures level 2 once it is set up: the woodcutter gathering and building, the
/// pools warm, nothing being loaded: the steady state of play.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(2)]
[IterationCount(15)]
public class PlayedFrameBenchmarks
{
    public const int Window = 1200;

    /// <summary>A frame of level 2 after its set-up, well before its workers come.</summary>
    public const int SettledFrame = 7200;

    private readonly List<InputFrame> _recorded = new();
    private int _momentFrame;
    private HeadlessGame _game = null!;
    private Replay _replay = null!;

    [GlobalSetup]
    public void Record()
    {
        var game = GameScenarios.Boot();
        var pilot = new Autopilot(game.Scene);
        var recorder = new Recorder(pilot, _recorded);
        game.Scene.InputSource = recorder;
        if (!game.RunUntil(() => GameScenarios.WorkersAndHorse(game, pilot), 600f)) throw new InvalidOperationException("the busy phase never came");
        _momentFrame = _recorded.Count;
        game.Step(Math.Max(_momentFrame, SettledFrame) + Window - _recorded.Count);
    }

    [IterationSetup(Target = nameof(BusiestPhaseFrame))]
    public void ReplayToTheBusyPhase()
    {
        ReplayTo(_momentFrame);
        if (!GameScenarios.WorkersAndHorse(_game, null!)) throw new InvalidOperationException("the replay did not reach the busy phase");
    }

    [IterationSetup(Target = nameof(SettledLevelFrame))]
    public void ReplayToTheSettledLevel()
    {
        ReplayTo(SettledFrame);
        if (_game.Game.Levels.currentLevel < 2 || _game.Game.Session.state != Timberstead.Game.Core.SceneState.InGame)
        {
            throw new InvalidOperationException("the replay is not in level 2's play");
        }
    }

    [Benchmark(OperationsPerInvoke = Window)]
    public void BusiestPhaseFrame() => _game.Step(Window);

    [Benchmark(OperationsPerInvoke = Window)]
    public void SettledLevelFrame() => _game.Step(Window);

    private void ReplayTo(int frame)
    {
        _game = GameScenarios.Boot();
        _replay = new Replay(_recorded);
        _game.Scene.InputSource = _replay;
        _game.Step(frame);
    }

    /// <summary>Keeps what the wrapped source wrote each frame.</summary>
    private sealed class Recorder(IInputSource inner, List<InputFrame> into) : IInputSource
    {
        public void Poll(InputState input, ScreenInfo screen)
        {
            inner.Poll(input, screen);
            into.Add(new InputFrame(into.Count, input.PointerHeld, input.PointerPosition, KeySet.Of(input), input.SteerAxis));
        }
    }

    /// <summary>Writes the kept frames back in order; the pointer stays up after the last.</summary>
    private sealed class Replay(List<InputFrame> frames) : IInputSource
    {
        private int _next;

        public void Poll(InputState input, ScreenInfo screen)
        {
            if (_next >= frames.Count)
            {
                input.SetPointer(false, input.PointerPosition);
                return;
            }

            var frame = frames[_next++];
            input.SetPointer(frame.Held, frame.Position);
            input.SteerAxis = frame.SteerAxis;
            for (var k = 1; k <= (int)Key.F12; k++) input.SetKey((Key)k, frame.Keys.Contains((Key)k));
        }
    }
}
