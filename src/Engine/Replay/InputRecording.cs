using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Device;

namespace Engine.Replay;

/// <summary>
/// One recorded frame: its time step, the pointer (screen pixels from the bottom-left), the keys held, and the
/// screen size when it differs from the frame before (the game may change its resolution while it plays), and
/// the internet's reachability when it differs from the frame before (the network came or went).
/// </summary>
public sealed record RecordedFrame(
    [property: JsonPropertyName("dt")] float FrameTime,
    [property: JsonPropertyName("x")] float PointerX,
    [property: JsonPropertyName("y")] float PointerY,
    [property: JsonPropertyName("down")] bool PointerHeld,
    [property: JsonPropertyName("keys")] IReadOnlyList<KeyCode> Keys,
    [property: JsonPropertyName("screen"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] RecordedScreen? Screen = null,
    [property: JsonPropertyName("net"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] NetworkReachability? Reachability = null)
{
    public static RecordedFrame From(float frameTime, InputSnapshot input, RecordedScreen? screen = null, NetworkReachability? reachability = null) =>
        new(frameTime, input.PointerPosition.X, input.PointerPosition.Y, input.PointerHeld,
            input.KeysHeld.OrderBy(k => k).ToArray(), screen, reachability);

    public InputSnapshot ToSnapshot() => new(new Vector2(PointerX, PointerY), PointerHeld, new HashSet<KeyCode>(Keys));
}

/// <summary>The size of the game's screen while recording, so a replay lays the UI out the same way and its pointer positions mean the same.</summary>
public sealed record RecordedScreen(
    [property: JsonPropertyName("width")] int Width,
    [property: JsonPropertyName("height")] int Height);

/// <summary>
/// A play's input, frame by frame, as JSON. Replaying it feeds the same time steps and input to the engine, so
/// on the deterministic physics the play repeats exactly, in the window or headless. The device facts the game
/// read as it started travel with it (<see cref="RecordedDevice"/>); recordings without them play on the
/// machine's own.
/// </summary>
public sealed record InputRecording(
    [property: JsonPropertyName("version")] int Version,
    [property: JsonPropertyName("frames")] IReadOnlyList<RecordedFrame> Frames,
    [property: JsonPropertyName("screen")] RecordedScreen? Screen = null,
    [property: JsonPropertyName("device"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] RecordedDevice? Device = null)
{
    public const int CurrentVersion = 1;

    /// <summary>The largest recording read: an hour of play at 60 frames a second is about 20 MB.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The largest screen side a recording may name, in pixels (a 16K display).</summary>
    public const int MaxScreenSide = 16384;

    /// <summary>Pointer positions beyond this many pixels from the screen are damage, not play.</summary>
    public const float MaxPointerOffset = 100_000f;

    /// <summary>The screen of each frame: the last size given at or before it, else the recording's own.</summary>
    public RecordedScreen? ScreenAt(int index)
    {
        for (int i = Math.Min(index, Frames.Count - 1); i >= 0; i--)
            if (Frames[i].Screen is { } s) return s;
        return Screen;
    }

    static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = false,
        Converters =
        {
            new JsonStringEnumConverter<KeyCode>(allowIntegerValues: false),
            new JsonStringEnumConverter<SystemLanguage>(allowIntegerValues: false),
            new JsonStringEnumConverter<NetworkReachability>(allowIntegerValues: false),
        },
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectRequiredConstructorParameters = true,
        RespectNullableAnnotations = true,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>Writes the recording next to its final place first, so a crash never leaves half a file.</summary>
    public void Save(string path)
    {
        string full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { } folder) Directory.CreateDirectory(folder);
        string temporary = full + ".tmp";
        File.WriteAllText(temporary, ToJson());
        File.Move(temporary, full, overwrite: true);
    }

    /// <summary>Reads and checks a recording; throws <see cref="InputRecordingException"/> saying what is wrong.</summary>
    public static InputRecording Load(string path)
    {
        string text;
        try { text = Engine.Storage.RegularFile.ReadAllText(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputRecordingException(path, $"cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    public static InputRecording Parse(string json, string source = "recording")
    {
        InputRecording? recording;
        try { recording = JsonSerializer.Deserialize<InputRecording>(json, Json); }
        catch (JsonException e)
        {
            throw new InputRecordingException(source, $"is not a valid input recording: {e.Message}");
        }
        if (recording is null) throw new InputRecordingException(source, "is empty (null)");
        recording.Validate(source);
        return recording;
    }

    static bool SaneScreen(RecordedScreen s) => s.Width is > 0 and <= MaxScreenSide && s.Height is > 0 and <= MaxScreenSide;

    void Validate(string source)
    {
        if (Version != CurrentVersion)
            throw new InputRecordingException(source, $"has version {Version}; this build reads version {CurrentVersion}");
        if (Screen is { } s && !SaneScreen(s))
            throw new InputRecordingException(source, $"has an impossible screen size {s.Width}×{s.Height}");
        if (Device?.Problem() is { } device) throw new InputRecordingException(source, device);
        if (Frames.Count == 0) throw new InputRecordingException(source, "holds no frames");
        for (int i = 0; i < Frames.Count; i++)
        {
            var f = Frames[i];
            if (f is null) throw new InputRecordingException(source, $"frame {i + 1} is null");
            if (!float.IsFinite(f.FrameTime) || f.FrameTime < 0f)
                throw new InputRecordingException(source, $"frame {i + 1} has an invalid time step {f.FrameTime}");
            if (!float.IsFinite(f.PointerX) || !float.IsFinite(f.PointerY))
                throw new InputRecordingException(source, $"frame {i + 1} has a non-finite pointer position");
            if (MathF.Abs(f.PointerX) > MaxPointerOffset || MathF.Abs(f.PointerY) > MaxPointerOffset)
                throw new InputRecordingException(source, $"frame {i + 1} has the pointer far off any screen ({f.PointerX}, {f.PointerY})");
            if (f.Keys is null) throw new InputRecordingException(source, $"frame {i + 1} has no key list");
            if (f.Screen is { } fs && !SaneScreen(fs))
                throw new InputRecordingException(source, $"frame {i + 1} has an impossible screen size {fs.Width}×{fs.Height}");
        }
    }
}

public sealed class InputRecordingException(string source, string problem)
    : Exception($"the input recording {source} {Excerpt(problem)}")
{
    const int Longest = 300;

    /// <summary>Parser messages quote the offending text, which in a damaged file can be any length: keep both ends.</summary>
    static string Excerpt(string text) =>
        text.Length <= Longest ? text : $"{text[..200]} … {text[^80..]}";
}
