using Engine.Core;

/// <summary>A scene marker the game only hands on.</summary>
public class ResourceManager : Behaviour
{
}
