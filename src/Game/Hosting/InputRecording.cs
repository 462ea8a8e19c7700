using System.Globalization;
using System.Numerics;
using Timberstead.Engine.Input;

namespace Timberstead.Game.Hosting;

/// <summary>The input of one frame as it was recorded: the pointer, the keys held and the steering axis.</summary>
public readonly record struct InputFrame(long Frame, bool Held, Vector2 Position, KeySet Keys, Vector2 SteerAxis);

/// <summary>The keys and gamepad buttons held in one frame, one bit per <see cref="Key"/>.</summary>
public readonly record struct KeySet(UInt128 Bits)
{
    public const int Capacity = 128;

    public bool Contains(Key key) => (Bits & (UInt128.One << (int)key)) != UInt128.Zero;

    public KeySet With(Key key) => new(Bits | (UInt128.One << (int)key));

    public bool IsEmpty => Bits == UInt128.Zero;

    public static KeySet Of(InputState input)
    {
        var bits = UInt128.Zero;
        for (var k = 1; k <= (int)InputState.LastKey; k++)
        {
            if (input.KeyHeld((Key)k)) bits |= UInt128.One << k;
        }

        return new KeySet(bits);
    }
}

/// <summary>A damaged recording: the message names the line and what was wrong with it.</summary>
public sealed class InputRecordingFormatException(string source, int line, string problem)
    : FormatException($"{source}, line {line}: {problem}")
{
    public int LineNumber { get; } = line;
}

/// <summary>
/// A recorded run: the seed, the frame time and the screen of the run in a header line, then one line per frame:
/// the frame number, the pointer held (1 or 0), its x and y in logical pixels, the keys held ('-' for none, else
/// names joined by '+'), and, when a stick or the keys steered, the steering axis's x and y.
/// </summary>
public sealed class InputRecording
{
    public const string Magic = "#timberstead-input";
    public const int FormatVersion = 1;

    // Indexed by the key's value; index 0 (Key.None) is never written. Declared first: later initialisers read it.
    private static readonly string[] KeyNames = Enumerable.Range(0, InputState.KeyCount).Select(static k => ((Key)k).ToString()).ToArray();

    public InputRecording(int seed, float frameTime, float screenWidth, float screenHeight, IReadOnlyList<InputFrame> frames)
    {
        Seed = seed;
        FrameTime = frameTime;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Frames = frames;
    }

    public int Seed { get; }

    public float FrameTime { get; }

    public float ScreenWidth { get; }

    public float ScreenHeight { get; }

    public IReadOnlyList<InputFrame> Frames { get; }

    /// <summary>The options that boot the game this recording was made on (in memory unless a folder is given).</summary>
    public GameOptions Options(string? dataFolder = null) =>
        new() { Seed = Seed, DataFolder = dataFolder, ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight };

    public static string HeaderLine(int seed, float frameTime, float screenWidth, float screenHeight) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{Magic} {FormatVersion} seed={seed} frametime={frameTime:R} width={screenWidth:R} height={screenHeight:R}");

    /// <summary>Writes one frame's line into a buffer without allocating; returns the characters written.</summary>
    public static int FormatFrame(in InputFrame frame, Span<char> buffer)
    {
        var inv = CultureInfo.InvariantCulture;
        var n = 0;
        Append(frame.Frame.TryFormat(buffer[n..], out var w, default, inv), w, ref n);
        buffer[n++] = ' ';
        buffer[n++] = frame.Held ? '1' : '0';
        buffer[n++] = ' ';
        Append(frame.Position.X.TryFormat(buffer[n..], out w, "R", inv), w, ref n);
        buffer[n++] = ' ';
        Append(frame.Position.Y.TryFormat(buffer[n..], out w, "R", inv), w, ref n);
        buffer[n++] = ' ';
        if (frame.Keys.IsEmpty)
        {
            buffer[n++] = '-';
        }
        else
        {
            var first = true;
            for (var k = 1; k <= (int)InputState.LastKey; k++)
            {
                if (!frame.Keys.Contains((Key)k)) continue;
                if (!first) buffer[n++] = '+';
                first = false;
                var name = KeyNames[k];
                name.AsSpan().CopyTo(buffer[n..]);
                n += name.Length;
            }
        }

        if (frame.SteerAxis != Vector2.Zero)
        {
            buffer[n++] = ' ';
            Append(frame.SteerAxis.X.TryFormat(buffer[n..], out w, "R", inv), w, ref n);
            buffer[n++] = ' ';
            Append(frame.SteerAxis.Y.TryFormat(buffer[n..], out w, "R", inv), w, ref n);
        }

        return n;
    }

    /// <summary>The longest line <see cref="FormatFrame"/> can write.</summary>
    public static int MaxLineLength { get; } = 20 + 3 + 4 * 16 + 4 + KeyNames.Sum(static k => k.Length + 1);

    public void Save(string path)
    {
        using var writer = new InputRecordingWriter(path, Seed, FrameTime, ScreenWidth, ScreenHeight);
        foreach (var frame in Frames) writer.Write(frame);
    }

    /// <summary>The largest file read as a recording: hours of input, far below what would exhaust memory.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    /// <summary>Reads a recording from a plain file; anything else (a folder, a device, a huge file) is refused with an IOException saying why.</summary>
    public static InputRecording Load(string path)
    {
        if (Directory.Exists(path)) throw new IOException("it is a folder, not a recording");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > MaxFileBytes)
        {
            throw new IOException($"it is {stream.Length / (1024 * 1024)} MB, more than a recording can be ({MaxFileBytes / (1024 * 1024)} MB)");
        }

        // A device reports no length but may never end (/dev/zero): only a plain file is read.
        if (stream.Length == 0 && stream.ReadByte() >= 0) throw new IOException("it is not a plain file");
        using var reader = new StreamReader(stream);
        return Parse(reader, path);
    }

    /// <summary>Reads a whole recording; a damaged line raises <see cref="InputRecordingFormatException"/> naming it.</summary>
    public static InputRecording Parse(TextReader reader, string source = "recording")
    {
        var header = reader.ReadLine() ?? throw new InputRecordingFormatException(source, 1, "empty file, expected the header line");
        var (seed, frameTime, width, height) = ParseHeader(header, source);
        var frames = new List<InputFrame>();
        var lineNumber = 1;
        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            if (line.Length == 0) continue;
            var frame = ParseFrame(line, source, lineNumber);
            var expected = frames.Count == 0 ? 0 : frames[^1].Frame + 1;
            if (frame.Frame != expected)
            {
                throw new InputRecordingFormatException(source, lineNumber, $"frame {frame.Frame} where frame {expected} was expected");
            }

            frames.Add(frame);
        }

        return new InputRecording(seed, frameTime, width, height, frames);
    }

    private static (int Seed, float FrameTime, float Width, float Height) ParseHeader(string line, string source)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2 || parts[0] != Magic)
        {
            throw new InputRecordingFormatException(source, 1, $"not an input recording (the header must start with '{Magic}')");
        }

        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var version) || version != FormatVersion)
        {
            throw new InputRecordingFormatException(source, 1, $"unsupported version '{parts[1]}', expected {FormatVersion}");
        }

        int? seed = null;
        float? frameTime = null;
        float width = Engine.Platform.ScreenInfo.LogicalWidth, height = Engine.Platform.ScreenInfo.Portrait.Height;
        foreach (var part in parts.AsSpan(2))
        {
            var eq = part.IndexOf('=');
            if (eq <= 0) throw new InputRecordingFormatException(source, 1, $"'{part}' is not a key=value pair");
            var key = part[..eq];
            var value = part[(eq + 1)..];
            switch (key)
            {
                case "seed":
                    seed = int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s)
                        ? s
                        : throw new InputRecordingFormatException(source, 1, $"seed '{value}' is not a whole number");
                    break;
                case "frametime":
                    frameTime = ParsePositive(value, "frametime", source, 1);
                    if (frameTime > 1f) throw new InputRecordingFormatException(source, 1, $"frametime {value} is longer than a second");
                    break;
                case "width":
                    width = ParsePositive(value, "width", source, 1);
                    break;
                case "height":
                    height = ParsePositive(value, "height", source, 1);
                    break;
            }
        }

        if (seed is null) throw new InputRecordingFormatException(source, 1, "the header names no seed");
        if (frameTime is null) throw new InputRecordingFormatException(source, 1, "the header names no frametime");
        return (seed.Value, frameTime.Value, width, height);
    }

    private static float ParsePositive(string value, string name, string source, int line)
    {
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && f > 0f) return f;
        throw new InputRecordingFormatException(source, line, $"{name} '{value}' is not a positive number");
    }

    private static InputFrame ParseFrame(string line, string source, int lineNumber)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 5 && parts.Length != 7)
        {
            throw new InputRecordingFormatException(source, lineNumber, $"{parts.Length} fields, expected 5 (frame, held, x, y, keys) or 7 (with the steering axis)");
        }

        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
        {
            throw new InputRecordingFormatException(source, lineNumber, $"frame number '{parts[0]}' is not a whole number of 0 or more");
        }

        var held = parts[1] switch
        {
            "1" => true,
            "0" => false,
            _ => throw new InputRecordingFormatException(source, lineNumber, $"pointer held '{parts[1]}' must be 1 or 0"),
        };
        var x = ParseFinite(parts[2], "x", source, lineNumber);
        var y = ParseFinite(parts[3], "y", source, lineNumber);
        var keys = ParseKeys(parts[4], source, lineNumber);
        var steer = parts.Length == 7
            ? new Vector2(ParseAxis(parts[5], source, lineNumber), ParseAxis(parts[6], source, lineNumber))
            : Vector2.Zero;
        return new InputFrame(frame, held, new Vector2(x, y), keys, steer);
    }

    private static float ParseFinite(string value, string name, string source, int line)
    {
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        throw new InputRecordingFormatException(source, line, $"{name} '{value}' is not a finite number");
    }

    private static float ParseAxis(string value, string source, int line)
    {
        var f = ParseFinite(value, "steering axis", source, line);
        if (f is < -1f or > 1f) throw new InputRecordingFormatException(source, line, $"steering axis {value} lies outside [-1, 1]");
        return f;
    }

    private static KeySet ParseKeys(string value, string source, int line)
    {
        var keys = default(KeySet);
        if (value == "-") return keys;
        foreach (var name in value.Split('+'))
        {
            var index = Array.IndexOf(KeyNames, name);
            if (index <= 0) throw new InputRecordingFormatException(source, line, $"unknown key '{name}'");
            keys = keys.With((Key)index);
        }

        return keys;
    }

    private static void Append(bool ok, int written, ref int n)
    {
        if (!ok) throw new InvalidOperationException("the line buffer is too small for a recorded frame");
        n += written;
    }
}
