using System.Numerics;

namespace Hopspire.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

[Flags]
public enum Transition
{
    None = 0,

    /// <summary>The target graphic is tinted with the colour of the state.</summary>
    ColorTint = 1,

    /// <summary>The target shrinks to <see cref="Selectable.PressedScale"/> while pressed.</summary>
    Scale = 2,
}

/// <summary>Tint colours of the four states and how long a change between them takes (unscaled seconds).</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration = 0.1f)
{
    public static readonly ColorBlock Default = new(
        Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>Base of the controls: interactability (its own flag and the opacity groups above it) and state transitions.</summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IUIAnimated
{
    private bool _interactable = true;
    private bool _pointerInside;
    private bool _pointerDown;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private Vector3 _scaleFrom = Vector3.One;
    private Vector3 _scaleTo = Vector3.One;
    private float _elapsed;
    private float _duration;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
                UpdateState(instant: false);
            }
        }
    }

    public Transition Transition { get; set; } = Transition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by the colour transition (and scaled by the scale transition).</summary>
    public Graphic? TargetGraphic { get; set; }

    public float PressedScale { get; set; } = 0.92f;

    public bool IsPointerInside => _pointerInside;

    public bool IsPointerDown => _pointerDown;

    /// <summary>Its own flag, and every opacity group above it up to one that ignores its parents.</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
        {
            return false;
        }

        CanvasGroup.Evaluate(Transform, out _, out var groupsAllow, out _);
        return groupsAllow;
    }

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _pointerDown = true;
        UpdateState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        UpdateState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        UpdateState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        UpdateState(instant: false);
    }

    protected internal override void OnEnable() => UpdateState(instant: true);

    protected internal override void OnDisable()
    {
        _pointerDown = false;
        _pointerInside = false;
        if (TargetGraphic is { } g && EngineObject.IsAlive(g))
        {
            g.TintColor = Color.White;
        }

        if ((Transition & Transition.Scale) != 0)
        {
            ScaleTarget.LocalScale = Vector3.One;
        }
    }

    /// <summary>Calls a value callback; a callback that throws is reported and the control goes on.</summary>
    protected void Notify<T>(Action<T>? callback, T value)
    {
        try
        {
            callback?.Invoke(value);
        }
        catch (Exception ex)
        {
            World.ReportException(ex, this);
        }
    }

    private Transform ScaleTarget => TargetGraphic is { } g && EngineObject.IsAlive(g) ? g.Transform : Transform;

    /// <summary>Starts the transition to the current state (at once when <paramref name="instant"/>).</summary>
    protected void UpdateState(bool instant)
    {
        if (GameObject is null || !IsActiveAndEnabled)
        {
            return;
        }

        var state = CurrentState;
        var colors = Colors;
        _tintFrom = TargetGraphic?.TintColor ?? Color.White;
        _tintTo = (Transition & Transition.ColorTint) != 0 ? colors.For(state) : Color.White;
        _scaleFrom = ScaleTarget.LocalScale;
        _scaleTo = (Transition & Transition.Scale) != 0 && state == SelectionState.Pressed ? new Vector3(PressedScale, PressedScale, 1f) : Vector3.One;
        if ((Transition & Transition.Scale) == 0)
        {
            _scaleTo = _scaleFrom;
        }

        _duration = instant ? 0f : colors.FadeDuration;
        _elapsed = 0f;
        if (_duration <= 0f)
        {
            Apply(1f);
            return;
        }

        World.UI.Animate(this);
    }

    bool IUIAnimated.Tick(float unscaledDeltaTime)
    {
        if (IsDestroyed || !IsActiveAndEnabled)
        {
            return false;
        }

        _elapsed += unscaledDeltaTime;
        var t = _duration <= 0f ? 1f : Math.Clamp(_elapsed / _duration, 0f, 1f);
        Apply(t);
        return t < 1f;
    }

    private void Apply(float t)
    {
        if (TargetGraphic is { } g && EngineObject.IsAlive(g))
        {
            g.TintColor = Color.Lerp(_tintFrom, _tintTo, t);
        }

        if (_scaleFrom != _scaleTo || (Transition & Transition.Scale) != 0)
        {
            var s = Vector3.Lerp(_scaleFrom, _scaleTo, t);
            if (ScaleTarget.LocalScale != s)
            {
                ScaleTarget.LocalScale = s;
            }
        }
    }
}

/// <summary>A control that calls <see cref="OnClick"/> when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Called on each click.</summary>
    public Action? OnClick { get; set; }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            Press();
        }
    }

    /// <summary>Clicks the button from code.</summary>
    public void Press()
    {
        try
        {
            OnClick?.Invoke();
        }
        catch (Exception ex)
        {
            World.ReportException(ex, this);
        }
    }
}

/// <summary>An on/off switch: a click flips it; <see cref="Graphic"/> shows while it is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    /// <summary>Called with the new value after every change.</summary>
    public Action<bool>? OnValueChanged { get; set; }

    /// <summary>The check mark, enabled while the toggle is on.</summary>
    public Graphic? Graphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !_isOn;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        ShowGraphic();
        if (notify)
        {
            Notify(OnValueChanged, value);
        }
    }

    private void ShowGraphic()
    {
        if (Graphic is { } g && EngineObject.IsAlive(g))
        {
            g.Enabled = _isOn;
        }
    }
}
