using Engine.Core;

/// <summary>Shows exactly one of its direct children: the one at <see cref="stageIndex"/>.</summary>
public class LevelStage : Behaviour
{
    public int stageIndex;

    public void StartLevel() => Apply();

    // Authoring: changing the index applies it at once.
    protected override void OnValidate() => Apply();

    void Apply()
    {
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(i == stageIndex);
    }
}
