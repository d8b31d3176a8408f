using System.Diagnostics;
using Platform;

namespace OrvDesktop;

/// <summary>Starts this program again with the arguments it was given.</summary>
internal static class Relaunch
{
    public static bool Start(string[] args)
    {
        string? program = Environment.ProcessPath;
        if (program is null)
        {
            Log.Error("无法重新启动游戏：找不到程序路径");
            return false;
        }

        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        // Run through the dotnet host, the program is the assembly it was given.
        if (Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        }

        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        try
        {
            Process.Start(start)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error("无法重新启动游戏: " + e.Message);
            return false;
        }
    }
}
