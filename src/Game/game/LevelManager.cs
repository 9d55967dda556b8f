using Engine.Core;

/// <summary>Holds the level templates (its direct children, in play order) and starts the running level.</summary>
public class LevelManager : Behaviour
{
    public bool firstLoadEnabled;
    bool firstLoad = true;
    int maxLevel;

    public int MaxLevel => maxLevel;

    public void Initialize()
    {
        maxLevel = Transform.ChildCount;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(false);
    }

    /// <summary>The template for a level number counted from 1; numbers past the last template wrap around.</summary>
    public Level? GetLevelPrefab(int index)
    {
        int position = ((index - 1) % maxLevel + maxLevel) % maxLevel;
        return Transform.GetChild(position).GetComponent<Level>();
    }

    public void StartLevel()
    {
        if (Data.level != null) Object.Destroy(Data.level.GameObject);

        if (firstLoadEnabled && firstLoad)
        {
            var template = GetLevelPrefab(Data.user.level)!;
            int position = template.Transform.GetSiblingIndex();
            var copy = Object.Instantiate(template.GameObject, Transform);
            copy.Name = template.GameObject.Name;
            copy.SetActive(false);
            copy.Transform.SetSiblingIndex(position);
            template.GameObject.Name += "(Clone)";
            template.GameObject.SetActive(true);
            template.Transform.SetAsLastSibling();
            Data.level = template;
            firstLoad = false;
        }
        else
        {
            var template = GetLevelPrefab(Data.user.level)!;
            var instance = Object.Instantiate(template.GameObject, Transform);
            instance.SetActive(true);
            Data.level = instance.GetComponent<Level>();
        }
        GameObject.Name = "LevelManager: " + Data.level!.GameObject.Name;
    }

    /// <summary>Moves the saved level number by add (at least 1) and shows only the matching template.</summary>
    public void DebugSetLevel(UserData user, int add)
    {
        user.level = (int)Math.Clamp((long)user.level + add, 1, int.MaxValue);
        user.Save();
        int count = Transform.ChildCount;
        int shown = (user.level - 1) % count;
        for (int i = 0; i < count; i++) Transform.GetChild(i).GameObject.SetActive(i == shown);
    }
}
