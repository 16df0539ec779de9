using System.Runtime.InteropServices;

namespace ToyboxTown.Desktop;

/// <summary>
/// Hides what native libraries write straight to the process's stderr while a device is opened (the sound
/// libraries list every card they try); the game reports the outcome itself in one line.
/// </summary>
internal static partial class NativeStderr
{
    private const int StderrFd = 2;
    private const int OpenWriteOnly = 1;

    public static bool Silenced(Func<bool> action)
    {
        if (!OperatingSystem.IsLinux()) return action();
        int saved = -1, devNull = -1;
        try
        {
            Console.Error.Flush();
            saved = Dup(StderrFd);
            devNull = Open("/dev/null", OpenWriteOnly);
            if (saved >= 0 && devNull >= 0) Dup2(devNull, StderrFd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return action();
        }
        try
        {
            return action();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, StderrFd);
                Close(saved);
            }
            if (devNull >= 0) Close(devNull);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
