using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Opens the display and makes a hidden OpenGL 3.3 window with raylib's own copy of GLFW before raylib's window
/// creation runs. raylib does not stop when GLFW fails to start or to make its window: it goes on into its GL set-up
/// and the process dies with a segmentation fault. Once GLFW has started here it keeps the display connection it
/// opened, and raylib's start of GLFW reuses it, so a display that goes away or refuses a connection a moment after
/// <see cref="DisplayProbe"/> saw it is an error message, not a crash. (Xvfb reached by many clients at once resets
/// about one new connection in a hundred during set-up; that is how the check can pass and the window fail.)
/// </summary>
static unsafe class WindowPreflight
{
    const int GlfwTrue = 1, GlfwFalse = 0;
    const int Visible = 0x00020004, ContextVersionMajor = 0x00022002, ContextVersionMinor = 0x00022003;
    const int OpenGlProfile = 0x00022008, OpenGlCoreProfile = 0x00032001;

    /// <summary>Retries of the display connection, for an X server that is busy or still starting.</summary>
    static readonly TimeSpan[] RetryDelays = [TimeSpan.FromMilliseconds(200), TimeSpan.FromMilliseconds(500), TimeSpan.FromMilliseconds(1000)];

    static readonly HashSet<string> Needed = ["InitWindow", "glfwInit", "glfwGetError", "glfwDefaultWindowHints", "glfwWindowHint", "glfwCreateWindow", "glfwDestroyWindow"];

    /// <summary>
    /// Null when GLFW is up and can make a GL 3.3 window (or this raylib build cannot be checked, where raylib's own
    /// checks are all there is), otherwise a message saying what failed.
    /// </summary>
    public static string? Check()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (Functions() is not { } glfw) return null;
        // On X11 GLFW's state is not bound to the thread that started it (only macOS wants the main thread): the
        // window raylib opens on the main thread afterwards uses the connection started here.
        if (!WindowSystemCall.TryRun(() => StartAndMakeWindow(glfw), AnswerLimit, out string? failure))
            return $"the window system did not start: the X server did not answer within {WindowSystemCall.Seconds(AnswerLimit)} (is it busy or stopped?)";
        return failure;
    }

    /// <summary>
    /// How long GLFW may take to start and make its test window. Like Xlib it waits for ever on a server that stops
    /// answering; a busy server with a software GL driver takes a second or two.
    /// </summary>
    static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(20);

    static string? StartAndMakeWindow(Glfw glfw)
    {
        string? failure = null;
        for (int attempt = 0; ; attempt++)
        {
            glfw.GetError(null); // clear what an earlier attempt left
            if (glfw.Init() == GlfwTrue) { failure = null; break; }
            failure = $"the window system did not start: {LastError(glfw)}";
            if (attempt >= RetryDelays.Length) return failure;
            Thread.Sleep(RetryDelays[attempt]);
        }

        glfw.DefaultWindowHints();
        glfw.WindowHint(Visible, GlfwFalse);
        glfw.WindowHint(ContextVersionMajor, 3);
        glfw.WindowHint(ContextVersionMinor, 3);
        glfw.WindowHint(OpenGlProfile, OpenGlCoreProfile);
        nint window;
        fixed (byte* title = "probe"u8) window = glfw.CreateWindow(1, 1, title, 0, 0);
        glfw.DefaultWindowHints();
        if (window == 0) return $"the window could not be created (an OpenGL 3.3 context is needed): {LastError(glfw)}";
        glfw.DestroyWindow(window);
        return null;
    }

    static string LastError(Glfw glfw)
    {
        byte* description = null;
        int code = glfw.GetError(&description);
        string text = description is null ? "" : Marshal.PtrToStringUTF8((nint)description) ?? "";
        return text.Length > 0 ? text : $"GLFW error 0x{code:X}";
    }

    sealed class Glfw
    {
        public required delegate* unmanaged<int> Init;
        public required delegate* unmanaged<byte**, int> GetError;
        public required delegate* unmanaged<void> DefaultWindowHints;
        public required delegate* unmanaged<int, int, void> WindowHint;
        public required delegate* unmanaged<int, int, byte*, nint, nint, nint> CreateWindow;
        public required delegate* unmanaged<nint, void> DestroyWindow;
    }

    static Glfw? functions;
    static bool looked;

    /// <summary>raylib links GLFW in without exporting it: its functions are found through the library's symbol table.</summary>
    static Glfw? Functions()
    {
        if (looked) return functions;
        looked = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library)) return null;
        if (!NativeLibrary.TryGetExport(library, "InitWindow", out nint initWindow)) return null;
        if (LibraryFileOf(initWindow) is not { } path) return null;
        var symbols = ElfSymbols.Find(path, Needed);
        if (!Needed.All(symbols.ContainsKey)) return null;
        nint loadBase = initWindow - (nint)symbols["InitWindow"];
        nint At(string name) => loadBase + (nint)symbols[name];
        functions = new Glfw
        {
            Init = (delegate* unmanaged<int>)At("glfwInit"),
            GetError = (delegate* unmanaged<byte**, int>)At("glfwGetError"),
            DefaultWindowHints = (delegate* unmanaged<void>)At("glfwDefaultWindowHints"),
            WindowHint = (delegate* unmanaged<int, int, void>)At("glfwWindowHint"),
            CreateWindow = (delegate* unmanaged<int, int, byte*, nint, nint, nint>)At("glfwCreateWindow"),
            DestroyWindow = (delegate* unmanaged<nint, void>)At("glfwDestroyWindow"),
        };
        return functions;
    }

    /// <summary>The file mapped at an address of this process, from /proc/self/maps.</summary>
    static string? LibraryFileOf(nint address)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 6) continue;
                var range = parts[0].Split('-');
                ulong start = ulong.Parse(range[0], NumberStyles.HexNumber), end = ulong.Parse(range[1], NumberStyles.HexNumber);
                if ((ulong)address >= start && (ulong)address < end) return parts[5].Trim();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return null;
    }
}
