/*
 * Boots a scene from JSON in a headless host and drives it with scripted input, reading the
 * outcome from the host's log. Input is given between calls to Step, and InputEcho reports it from
 * Update during the next one. A scene that cannot be read must throw and leave the runtime without
 * roots.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Templates;

namespace Engine.Tests.Templates;

/// <summary>Logs what the scripted input does, so a booted scene can be checked through the host's log.</summary>
public sealed class InputEcho : Behaviour
{
    public string prefix = "";

    protected override void Start() => Debug.Log($"{prefix} start at frame {Time.FrameCount}");

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) Debug.Log($"{prefix} down at {Input.MousePosition.X},{Input.MousePosition.Y}");
        if (Input.GetMouseButtonUp(0)) Debug.Log($"{prefix} up");
        if (Input.GetKeyDown(KeyCode.Space)) Debug.Log($"{prefix} space after {Time.TimeSinceStart:0.00}s");
    }
}

public class SceneBootTests
{
    const string Scene = """
    { "objects": [
      { "id": 1, "name": "Main", "components": [ { "type": "InputEcho", "prefix": "main" } ] },
      { "id": 2, "name": "Sleeping", "active": false, "components": [ { "type": "InputEcho", "prefix": "asleep" } ] }
    ] }
    """;

    [Fact]
    public void BootScene_PlacesTheRootsAndRunsThemOnScriptedInput()
    {
        using var res = new TempResources().Write("Scenes/Test.json", Scene);
        var host = res.Host;

        var roots = host.BootScene("Scenes/Test");

        Assert.Equal(["Main", "Sleeping"], host.Runtime.Roots.Select(r => r.Name));
        Assert.Equal(roots, host.Runtime.Roots);
        Assert.False(roots[1].ActiveSelf);
        // The first step runs Start, so that entry carries frame 1 and comes before any input.
        host.Step(0.1f);
        host.PointerDown(new Vector2(10, 20));
        host.Step(0.1f);
        host.PointerUp();
        host.KeyDown(KeyCode.Space);
        host.Step(0.1f);

        // Three steps of 0.1 give 0.30s. The release and the key press fall in the same step, and
        // their order comes from the order of the checks in Update. The inactive root logs
        // nothing.
        Assert.Equal(["main start at frame 1", "main down at 10,20", "main up", "main space after 0.30s"], host.LogMessages(LogType.Log));
    }

    [Fact]
    public void BootScene_OfABrokenScene_ThrowsWithTheFileNamed_AndPlacesNothing()
    {
        // Renaming the key leaves the JSON well formed but naming a field InputEcho does not have,
        // so the failure comes from matching fields, not from parsing.
        using var res = new TempResources().Write("Scenes/Bad.json", Scene.Replace("\"prefix\"", "\"prefixx\""));

        var e = Assert.Throws<TemplateException>(() => res.Host.BootScene("Scenes/Bad"));

        Assert.Equal("Scenes/Bad.json", e.File);
        Assert.Empty(res.Host.Runtime.Roots);
    }
}
