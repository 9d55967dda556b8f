using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.UI;

/// <summary>A touch marker that follows the finger: a short tap animation, then the held look.</summary>
public class UiCursor : Behaviour
{
    [SerializeField] GameObject? _root = null!;
    [SerializeField] Image? _pointerUpImage = null!;
    [SerializeField] Image? _pointerDownImage = null!;
    [SerializeField] float _pointerUpDuration = 0.2f;
    ManualCoroutine? _coroutine;
    RectTransform? _rectTransform;
    bool _initialized = false;

    public bool IsInitialized => _initialized;

    public void Initialize()
    {
        _rectTransform = GetComponent<RectTransform>();
        _pointerUpImage?.GameObject.SetActive(false);
        _pointerDownImage?.GameObject.SetActive(false);
        if (Data.game.debug == null) _root?.SetActive(false);
    }

    public void SetRoot(bool active) => _root?.SetActive(active);
    public void StartLevel() { }

    protected override void Update()
    {
        if (_root == null || !_root.ActiveInHierarchy || Data.input == null) return;
        _coroutine?.MoveNext();
        if (Data.input.justPointerDown) _coroutine = new ManualCoroutine(CoCursor(), true);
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
        yield return Tween.CoLerp(_pointerUpDuration, _ => MoveToPointer(), true);
        _pointerUpImage?.GameObject.SetActive(false);
        _pointerDownImage?.GameObject.SetActive(true);
        while (true)
        {
            MoveToPointer();
            yield return null;
        }
    }

    void MoveToPointer()
    {
        if (_rectTransform == null || _root == null) return;
        var screen = Input.MousePosition;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(_rectTransform, new Vector2(screen.X, screen.Y), null, out var local))
            _root.Transform.LocalPosition = new Vector3(local, 0f);
    }
}
