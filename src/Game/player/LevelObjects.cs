using Engine.Core;
using Engine.Physics;

/// <summary>A trigger that clears the level when any collider enters it.</summary>
public class LevelGoal : Behaviour, ITriggerEnterHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (Data.level != null) Data.level.clearLevel = true;
    }
}

/// <summary>Holds a road-traffic template for a future event; its steps do nothing.</summary>
public class LevelEventCarRoad : LevelEvent
{
    public GameObject? prefab;
}

public class LevelItem : Behaviour { }
public class GunBullet : Behaviour { }
public class Enemy : Behaviour { }
public class Unit : Behaviour { }

public class Gun : Behaviour
{
    GunBullet? bulletPrefab = null;

    public GunBullet? BulletPrefab => bulletPrefab;
    public void StartLevel() { }
}

/// <summary>Authoring marker: where a baked mesh would be saved. Nothing happens at run time.</summary>
public class BakeMeshAsset : Behaviour
{
    [SerializeField] string _path = "";

    public string Path => _path;
    public void MakeMesh() { }
}
