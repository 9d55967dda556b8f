using Engine.Core;

/// <summary>The immediate-mode 2D drawing layer of the soft-body debug view.</summary>
public partial class SoftBody2DRenderer : Behaviour
{
}
