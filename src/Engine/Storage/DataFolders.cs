namespace Timberstead.Engine.Storage;

/// <summary>Where a desktop application keeps its data and its logs on each platform.</summary>
public static class DataFolders
{
    /// <summary>XDG_DATA_HOME/app on Linux, %APPDATA%\App on Windows, ~/Library/Application Support/App on macOS.</summary>
    public static string Data(string appName) => Data(appName, Environment.GetEnvironmentVariable);

    /// <summary>XDG_STATE_HOME/app on Linux; the data folder elsewhere.</summary>
    public static string State(string appName) => State(appName, Environment.GetEnvironmentVariable);

    /// <summary>The data folder as seen with the given environment; a relative XDG value is ignored, as the XDG rules say.</summary>
    internal static string Data(string appName, Func<string, string?> environment)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            return Path.Combine(XdgRoot(environment, "XDG_DATA_HOME", Path.Combine(".local", "share")), appName.ToLowerInvariant());
        }

        // DoNotVerify: the default answer is an empty path for a folder that does not exist yet.
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(string.IsNullOrEmpty(appData) ? Home(environment) : appData, appName);
    }

    internal static string State(string appName, Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return Data(appName, environment);
        return Path.Combine(XdgRoot(environment, "XDG_STATE_HOME", Path.Combine(".local", "state")), appName.ToLowerInvariant());
    }

    private static string XdgRoot(Func<string, string?> environment, string variable, string underHome)
    {
        var xdg = environment(variable);
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(Home(environment), underHome);
    }

    private static string Home(Func<string, string?> environment)
    {
        // HOME first where it is set (Unix), so that the folder follows the environment the game was started in.
        if (environment("HOME") is { Length: > 0 } home && Path.IsPathRooted(home)) return home;
        return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify) is { Length: > 0 } h ? h : Path.GetTempPath();
    }
}
