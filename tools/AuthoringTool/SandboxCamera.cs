using Engine.Core;

namespace AuthoringTool;

static partial class SandboxScenes
{
    static IReadOnlyList<GameObject> BuildCamera() => Array.Empty<GameObject>();
}
