using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;

namespace Vorlan;

/// <summary>
/// A secret tap code. The screen is a 3 × 3 grid numbered like a phone keypad turned upside down (bottom-left 1,
/// top-right 9); each press adds its cell's digit to the last few taps, and when they spell the password
/// <see cref="onMatch"/> runs. It watches every press and consumes none.
/// </summary>
public partial class HiddenCommand : Behaviour
{
    const int BlankPasswordLength = 9;

    /// <summary>The event camera; unset means the main camera. Screen-space taps need no camera of their own.</summary>
    public Camera? camera;
    public string password = "";
    public Action? onMatch { get; set; }
    public string word = "";
    public bool down;

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(password)) password = new string(' ', BlankPasswordLength);
        word = new string(' ', password.Length);
    }

    // Reads the pointer itself rather than taking UI events, so taps reach it even over buttons that use them.
    protected override void Update()
    {
        var position = Input.MousePosition;
        OnPointer(new Vector2(position.X, position.Y), Input.GetMouseButton(0), new Vector2(Screen.Width, Screen.Height));
    }

    /// <summary>One pointer event: a press that starts while the pointer was up adds its cell.</summary>
    public void OnPointer(Vector2 screenPosition, bool pressed, Vector2 screenSize)
    {
        if (!down && pressed && screenSize.X > 0 && screenSize.Y > 0)
        {
            int c = (int)MathF.Floor(screenPosition.X * 3f / screenSize.X);
            int r = (int)MathF.Floor(screenPosition.Y * 3f / screenSize.Y);
            if (c is >= 0 and <= 2 && r is >= 0 and <= 2 && word.Length > 0)
            {
                word = word[1..] + (1 + c + 3 * r).ToString(CultureInfo.InvariantCulture);
                if (word == password) onMatch?.Invoke();
            }
        }
        down = pressed;
    }
}
