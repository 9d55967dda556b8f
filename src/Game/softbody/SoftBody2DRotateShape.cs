using Engine.Core;

/// <summary>Turns a shape's rest shape at a constant speed, so its shape springs pull the body round.</summary>
public class SoftBody2DRotateShape : Behaviour
{
    public SoftBody2DShape? shape;
    /// <summary>Degrees per second.</summary>
    public float rotateSpeed;
    public float angle;

    protected override void Update()
    {
        angle = Mathf.Repeat(angle + Time.DeltaTime * rotateSpeed, 360f);
        if (shape != null) shape.SetTargetsAround(shape.rawCX, shape.rawCY, angle);
    }
}
