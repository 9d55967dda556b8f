using Engine.Core;
using Engine.Device;

/// <summary>Keyboard shortcuts of development builds: retry, clear, fail, next and previous level.</summary>
public class DebugManager : Behaviour
{
    public void Initialize() { }
    public void StartLevel() { }

    public void UpdateEvent()
    {
        if (!Application.IsDevelopmentBuild) return;
        var level = Data.level;
        if (level == null) return;
        if (Input.GetKeyDown(KeyCode.R)) level.retryLevel = true;
        if (Input.GetKeyDown(KeyCode.UpArrow)) level.clearLevel = true;
        if (Input.GetKeyDown(KeyCode.DownArrow)) level.failLevel = true;
        if (Input.GetKeyDown(KeyCode.F) || Input.GetKeyDown(KeyCode.RightArrow))
        {
            Data.user.level += 1;
            Data.user.Save();
            level.retryLevel = true;
        }
        if (Input.GetKeyDown(KeyCode.D) || Input.GetKeyDown(KeyCode.LeftArrow))
        {
            Data.user.level = Math.Max(Data.user.level - 1, 1);
            Data.user.Save();
            level.retryLevel = true;
        }
        _ = Input.GetKeyDown(KeyCode.G);
        _ = Input.GetKeyDown(KeyCode.V);
    }
}
