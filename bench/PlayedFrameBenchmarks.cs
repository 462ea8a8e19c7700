using BenchmarkDotNet.Attributes;
using Timberstead.Engine.Input;
using Timberstead.Engine.Platform;
using Timberstead.Game.Hosting;

namespace Timberstead.Bench;

/// <summary>
/// The game's own cost of a frame in level 1's busiest phase (two workers and the horse about, the woodcutter
/// chopping and delivering, pieces in the air), without the autopilot's: a first run plays with the autopilot and
/// keeps its input; every iteration then boots the same seed, replays that input up to the busy moment, and measures
/// the next <see cref="Window"/> frames under the replayed input alone. The figures are per frame.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(2)]
[IterationCount(15)]
public class PlayedFrameBenchmarks
{
    public const int Window = 1200;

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
        game.Step(Window);
    }

    [IterationSetup]
    public void ReplayToTheBusyPhase()
    {
        _game = GameScenarios.Boot();
        _replay = new Replay(_recorded);
        _game.Scene.InputSource = _replay;
        _game.Step(_momentFrame);
        if (!GameScenarios.WorkersAndHorse(_game, null!)) throw new InvalidOperationException("the replay did not reach the busy phase");
    }

    [Benchmark(OperationsPerInvoke = Window)]
    public void BusiestPhaseFrame() => _game.Step(Window);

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
