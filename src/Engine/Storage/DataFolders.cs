namespace Timberstead.Engine.Storage;

/// <summary>Where a desktop application keeps its data and its logs on each platform.</summary>
public static class DataFolders
{
    /// <summary>XDG_DATA_HOME/app on Linux, %APPDATA%\App on Windows, ~/Library/Application Support/App on macOS.</summary>
    public static string Data(string appName)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(Home(), ".local", "share");
            return Path.Combine(root, appName.ToLowerInvariant());
        }

        // DoNotVerify: the default answer is an empty path for a folder that does not exist yet.
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(string.IsNullOrEmpty(appData) ? Home() : appData, appName);
    }

    /// <summary>XDG_STATE_HOME/app on Linux; the data folder elsewhere.</summary>
    public static string State(string appName)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return Data(appName);
        var xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(Home(), ".local", "state");
        return Path.Combine(root, appName.ToLowerInvariant());
    }

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify) is { Length: > 0 } h ? h : Path.GetTempPath();
}
