using Timberstead.Game.Hosting;

namespace Timberstead.Desktop.Hosting;

/// <summary>
/// Checks the files and folders the command line names before anything starts, so a bad one is one line and exit
/// code 4 at once instead of a failure minutes later (a screenshot is written only after every frame has run).
/// The replay is read here, whole.
/// </summary>
public static class CommandLineFiles
{
    /// <summary>Null when every named file can be used (the replay then loaded into the options); else the line saying which and why.</summary>
    public static string? Check(ref GameOptions options)
    {
        if (options.DataDir is { } data && FolderProblem(data) is { } folder) return $"the data folder {data} cannot be used: {folder}";
        if (options.Replay is { } replay)
        {
            try
            {
                options = options with { ReplayRecording = InputRecording.Load(replay) };
            }
            catch (InputRecordingFormatException e)
            {
                // The message already names the file and the line.
                return $"cannot replay {e.Message}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"cannot replay {replay}: {Reason(e)}";
            }
        }

        if (options.RecordInput is { } record && OutputProblem(record) is { } recording) return $"cannot record the input to {record}: {recording}";
        if (options.Screenshot is { } shot && OutputProblem(shot) is { } picture) return $"cannot write the screenshot to {shot}: {picture}";
        return null;
    }

    /// <summary>A short reason for a failed file operation, without the runtime's type names.</summary>
    public static string Reason(Exception e) => e switch
    {
        FileNotFoundException => "no such file",
        DirectoryNotFoundException => "its folder does not exist",
        UnauthorizedAccessException => "permission denied",
        _ => e.Message.TrimEnd('.'),
    };

    // The folder is made when missing; a file in its place, or a folder that cannot be made or written, is refused.
    private static string? FolderProblem(string folder)
    {
        var full = Path.GetFullPath(folder);
        if (File.Exists(full)) return "it is a file, not a folder";
        if (FileInTheWay(full) is { } blocker) return $"{blocker} is a file, not a folder";
        try
        {
            Directory.CreateDirectory(full);
            // A fresh name opened create-new: a link planted under a name we would guess is never followed.
            using var probe = new FileStream(Path.Combine(full, $".timberstead-write-check-{Guid.NewGuid():N}"), FileMode.CreateNew,
                FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Directory.Exists(full) ? $"it cannot be written ({Reason(e)})" : $"it cannot be made ({Reason(e)})";
        }
    }

    // The nearest existing folder above a path, when it is a file instead: nothing below it can be made.
    private static string? FileInTheWay(string full)
    {
        for (var above = Path.GetDirectoryName(full); above is not null; above = Path.GetDirectoryName(above))
        {
            if (Directory.Exists(above)) return null;
            if (File.Exists(above)) return above;
        }

        return null;
    }

    // An output file's folder is made when missing; the file itself is opened for writing once, and left as it was.
    private static string? OutputProblem(string file)
    {
        var full = Path.GetFullPath(file);
        if (Directory.Exists(full)) return "it is a folder";
        var parent = Path.GetDirectoryName(full);
        if (parent is null) return "it is not a file name";
        if (FileInTheWay(full) is { } blocker) return $"{blocker} is a file, not a folder";
        try
        {
            Directory.CreateDirectory(parent);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"its folder cannot be made ({Reason(e)})";
        }

        var existed = File.Exists(full);
        try
        {
            using (new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
            }

            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be written ({Reason(e)})";
        }
    }
}
