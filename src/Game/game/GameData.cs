using Engine.Rendering;
using Vorlan;
using Vorlan.HyperCasual;

/// <summary>Run-time references to the scene's main components, and the start-up flags.</summary>
public class GameData
{
    public bool initialized;
    public Camera? mainCamera;
    public LevelManager level = null!;
    public UiManager ui = null!;
    public ResourceManager resource = null!;
    public SystemService system = null!;
    public ScalabilityAdWrapper adWrapper = null!;
    public int layerDefault;
    public DebugManager? debug;
    public bool inEditor;

    public void StartLevel() { }
}
