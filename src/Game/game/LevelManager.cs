using Engine.Core;

/// <summary>Holds the level templates (its direct children, in play order) and starts the running level.</summary>
public class LevelManager : Behaviour
{
    public bool firstLoadEnabled;
    bool firstLoad = true;
    int maxLevel;
    // The children that can be played, in play order: a child without its Level component is left out once, by name.
    readonly List<Level> playable = new();

    public int MaxLevel => maxLevel;

    public void Initialize()
    {
        playable.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            child.SetActive(false);
            if (child.GetComponent<Level>() is { } level) playable.Add(level);
            else Debug.LogError($"[LevelManager] the level \"{child.Name}\" has no Level component on its root; it is skipped");
        }
        maxLevel = playable.Count;
    }

    /// <summary>The template for a level number counted from 1; numbers past the last template wrap around. Null when no level can be played.</summary>
    public Level? GetLevelPrefab(int index)
    {
        if (maxLevel == 0) return null;
        int position = (int)((((long)index - 1) % maxLevel + maxLevel) % maxLevel);
        return playable[position];
    }

    public void StartLevel()
    {
        if (Data.level != null) Object.Destroy(Data.level.GameObject);
        Data.level = null;
        if (maxLevel == 0) return; // reported once by Initialize

        if (firstLoadEnabled && firstLoad)
        {
            var template = GetLevelPrefab(Data.user.level)!;
            int position = template.Transform.GetSiblingIndex();
            var copy = Object.Instantiate(template.GameObject, Transform);
            copy.Name = template.GameObject.Name;
            copy.SetActive(false);
            copy.Transform.SetSiblingIndex(position);
            playable[playable.IndexOf(template)] = copy.GetComponent<Level>()!; // the copy stands in as the template from now on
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
        var shown = GetLevelPrefab(user.level);
        foreach (var level in playable) level.GameObject.SetActive(level == shown);
    }
}
