using Engine.Core;

/// <summary>Base of a level's scripted events: started once per level start, stepped once per frame.</summary>
public class LevelEvent : Behaviour
{
    public virtual void StartLevel() { }
    public virtual void ManualUpdate() { }
}

/// <summary>Marks a level-generation hook; nothing drives it yet.</summary>
public class LevelGenerator : Behaviour
{
    public void StartLevel() { }
}
