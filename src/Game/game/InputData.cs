using System.Numerics;

/// <summary>The pointer state of the current frame, in screen pixels from the bottom-left corner.</summary>
public class InputData
{
    public bool justPointerDown;
    public bool pointerDown;
    public bool justPointerUp;
    public bool clicked;
    public Vector3 justPointerDownPosition;
    public Vector3 pointerDownPosition;
    public Vector3 prevPointerDownPosition;
    public Vector3 justPointerUpPosition;
    public Vector3 clickPosition;
    public bool justBeginDrag;
    public bool drag;
    public bool justEndDrag;
}
