using System.Runtime.InteropServices;

namespace Rollaroo.Desktop.Online;

/// <summary>
/// A program started in a session of its own, with no terminal: a kill of this process, or Ctrl+C or a hang-up in
/// its terminal, does not reach it. Its input is /dev/null, its output and errors go to a file, and it holds none
/// of this process's descriptors (a display connection held open by it would keep a killed window on screen).
/// </summary>
/// <remarks>
/// The runtime's own process start keeps the child in this process's group and can only hand it pipes, which
/// break when this process ends; posix_spawn does the start in one call, on Linux and macOS.
/// </remarks>
internal static unsafe partial class DetachedProcess
{
    private const int NoHang = 1;

    // posix_spawnattr_setflags: as glibc and macOS number them.
    private const short SetSignalMask = 0x08;
    private const short LinuxNewSession = 0x80;
    private const short MacNewSession = 0x400;
    private const short MacCloseOnExecByDefault = 0x4000;

    // Room enough for the opaque spawn structures of either system (glibc's are the larger: 336 and 80 bytes).
    private const int OpaqueSize = 1024;

    /// <summary>
    /// Starts the program (a path, or a name looked up on the PATH) with this process's environment, the variables of
    /// <paramref name="environment"/> set over it, and returns its process id.
    /// </summary>
    /// <exception cref="IOException">It could not be started.</exception>
    /// <exception cref="PlatformNotSupportedException">Not on Linux or macOS.</exception>
    public static int Start(string fileName, IReadOnlyList<string> arguments, string outputFile,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            throw new PlatformNotSupportedException("starting the room server as a process of its own needs Linux or macOS");
        }

        using var input = File.OpenHandle("/dev/null", FileMode.Open, FileAccess.Read);
        using var output = File.OpenHandle(outputFile, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        var strings = new List<nint>();
        byte* attributes = stackalloc byte[OpaqueSize];
        byte* actions = stackalloc byte[OpaqueSize];
        byte* signals = stackalloc byte[OpaqueSize];
        Check(posix_spawnattr_init(attributes), "posix_spawnattr_init");
        Check(posix_spawn_file_actions_init(actions), "posix_spawn_file_actions_init");
        try
        {
            short flags = (short)(SetSignalMask | (OperatingSystem.IsMacOS() ? MacNewSession | MacCloseOnExecByDefault : LinuxNewSession));
            Check(posix_spawnattr_setflags(attributes, flags), "posix_spawnattr_setflags");
            sigemptyset(signals);
            Check(posix_spawnattr_setsigmask(attributes, signals), "posix_spawnattr_setsigmask");
            Check(posix_spawn_file_actions_adddup2(actions, (int)input.DangerousGetHandle(), 0), "posix_spawn_file_actions_adddup2");
            Check(posix_spawn_file_actions_adddup2(actions, (int)output.DangerousGetHandle(), 1), "posix_spawn_file_actions_adddup2");
            Check(posix_spawn_file_actions_adddup2(actions, (int)output.DangerousGetHandle(), 2), "posix_spawn_file_actions_adddup2");
            if (OperatingSystem.IsLinux())
            {
                try
                {
                    Check(posix_spawn_file_actions_addclosefrom_np(actions, 3), "posix_spawn_file_actions_addclosefrom_np");
                }
                catch (EntryPointNotFoundException)
                {
                    // A C library older than glibc 2.34: what the runtime opened is closed on exec all the same.
                }
            }

            var argv = NullTerminated([fileName, .. arguments], strings);
            var variables = Environment.GetEnvironmentVariables().Cast<System.Collections.DictionaryEntry>()
                .ToDictionary(variable => (string)variable.Key, variable => (string?)variable.Value ?? "", StringComparer.Ordinal);
            foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            {
                variables[name] = value;
            }

            var envp = NullTerminated(variables.Select(variable => variable.Key + "=" + variable.Value), strings);
            int pid;
            fixed (nint* argvPointer = argv, envpPointer = envp)
            {
                var file = Utf8(fileName, strings);
                int error = posix_spawnp(&pid, (byte*)file, actions, attributes, argvPointer, envpPointer);
                if (error != 0)
                {
                    throw new IOException($"{fileName} could not be started: {Marshal.GetPInvokeErrorMessage(error)}");
                }
            }

            return pid;
        }
        finally
        {
            posix_spawn_file_actions_destroy(actions);
            posix_spawnattr_destroy(attributes);
            strings.ForEach(Marshal.FreeCoTaskMem);
        }
    }

    /// <summary>Whether a process this one started has ended; an ended one is reaped, so it leaves no zombie.</summary>
    public static bool HasExited(int processId)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return true;
        }

        int status;
        // 0: still running; its id: ended now; -1: no child of this process any more (reaped already).
        return waitpid(processId, &status, NoHang) != 0;
    }

    private static void Check(int error, string call)
    {
        if (error != 0)
        {
            throw new IOException($"{call} failed: {Marshal.GetPInvokeErrorMessage(error)}");
        }
    }

    private static nint[] NullTerminated(IEnumerable<string> texts, List<nint> strings) => [.. texts.Select(text => Utf8(text, strings)), 0];

    private static nint Utf8(string text, List<nint> strings)
    {
        var pointer = Marshal.StringToCoTaskMemUTF8(text);
        strings.Add(pointer);
        return pointer;
    }

    [LibraryImport("libc")]
    private static partial int posix_spawnp(int* pid, byte* file, byte* fileActions, byte* attributes, nint* argv, nint* envp);

    [LibraryImport("libc")]
    private static partial int posix_spawnattr_init(byte* attributes);

    [LibraryImport("libc")]
    private static partial int posix_spawnattr_destroy(byte* attributes);

    [LibraryImport("libc")]
    private static partial int posix_spawnattr_setflags(byte* attributes, short flags);

    [LibraryImport("libc")]
    private static partial int posix_spawnattr_setsigmask(byte* attributes, byte* mask);

    [LibraryImport("libc")]
    private static partial int sigemptyset(byte* set);

    [LibraryImport("libc")]
    private static partial int posix_spawn_file_actions_init(byte* actions);

    [LibraryImport("libc")]
    private static partial int posix_spawn_file_actions_destroy(byte* actions);

    [LibraryImport("libc")]
    private static partial int posix_spawn_file_actions_adddup2(byte* actions, int descriptor, int newDescriptor);

    [LibraryImport("libc")]
    private static partial int posix_spawn_file_actions_addclosefrom_np(byte* actions, int lowest);

    [LibraryImport("libc")]
    private static partial int waitpid(int pid, int* status, int options);
}
