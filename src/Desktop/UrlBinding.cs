using System.Diagnostics;
using System.Runtime.InteropServices;
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Desktop;

/// <summary>
/// Opens the checked addresses the game hands over in the desktop's browser: the opener program is started
/// directly with the address as its one argument, never through a shell.
/// </summary>
public static class UrlBinding
{
    public static void Bind()
    {
        UrlOpener.HasStoreApp = false;
        UrlOpener.Handler = Open;
    }

    private static void Open(string i_Url)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(i_Url);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or ExternalException)
        {
            Log.Warning("could not open " + i_Url + ": " + e.Message);
        }
    }
}
