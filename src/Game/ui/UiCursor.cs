using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Input = Engine.Device.Input;

/// <summary>
/// A touch marker for recordings and play tests: on a press it shows a short tap animation at the finger, then
/// the held look, and it hides on release. It steps itself every frame on real time, so it keeps working while
/// the settings window holds the game's time at zero. Shown only in scenes that carry the debug controls.
/// </summary>
public class UiCursor : Behaviour
{
    [SerializeField] GameObject? _root = null;
    [SerializeField] Image? _pointerUpImage = null;
    [SerializeField] Image? _pointerDownImage = null;
    [SerializeField] float _pointerUpDuration = 0.2f;
    ManualCoroutine? _coroutine;
    RectTransform? _rectTransform;
    bool _initialized = false;

    /// <summary>Kept from the saved layout of the component; nothing sets it.</summary>
    public bool initialized => _initialized;

    public void Initialize()
    {
        _rectTransform = GetComponent<RectTransform>();
        _pointerUpImage?.GameObject.SetActive(false);
        _pointerDownImage?.GameObject.SetActive(false);
        if (Data.game?.debug == null) _root?.SetActive(false);
    }

    public void SetRoot(bool active) => _root?.SetActive(active);

    public void StartLevel() { }

    protected override void Update()
    {
        // An inactive root freezes everything, the reaction to a release included; a routine resumes later.
        if (_root == null || !_root.ActiveInHierarchy || Data.input == null) return;
        _coroutine?.MoveNext();
        if (Data.input.justPointerDown) _coroutine = new ManualCoroutine(CoCursor(), moveNext: true);
        if (Data.input.justPointerUp)
        {
            _pointerUpImage?.GameObject.SetActive(false);
            _pointerDownImage?.GameObject.SetActive(false);
            _coroutine = null;
        }
    }

    IEnumerator CoCursor()
    {
        _pointerUpImage?.GameObject.SetActive(true);
        yield return Tween.CoLerp(_pointerUpDuration, _ => MoveToPointer(), realTime: true);
        _pointerUpImage?.GameObject.SetActive(false);
        _pointerDownImage?.GameObject.SetActive(true);
        while (true)
        {
            MoveToPointer();
            yield return null;
        }
    }

    /// <summary>Puts the cursor graphic under the finger (a screen-space overlay: no camera).</summary>
    void MoveToPointer()
    {
        if (_rectTransform == null || _root == null) return;
        var screen = Input.MousePosition;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(_rectTransform, new Vector2(screen.X, screen.Y), null, out var local))
            _root.Transform.LocalPosition = new Vector3(local, 0f);
    }
}
