using System.Numerics;
using Engine.Scene;
using Engine.UI.Events;
using Engine.UI.Layout;

namespace Engine.UI.Widgets;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the slider, or with
/// the arrow keys while it has the keyboard focus (a whole number or a tenth of the range a step).
/// Its fill rectangle spans from the start edge to the value, its handle sits at the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>Stretched from the start edge to the value (within its parent's rectangle).</summary>
    public RectLayout? FillRect { get; set; }

    /// <summary>Placed at the value (within its parent's rectangle).</summary>
    public RectLayout? HandleRect { get; set; }

    /// <summary>The edge the value grows from, toward the opposite one.</summary>
    public SliderDirection Direction { get; set; }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>The lowest value; setting it clamps the value again.</summary>
    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Value = this.value;
        }
    }

    /// <summary>The highest value; setting it clamps the value again.</summary>
    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Value = this.value;
        }
    }

    /// <summary>The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>); a change raises the event.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without raising the event.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    /// <summary>Moves the value to the pressed point.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable) MoveTo(eventData.Position);
    }

    /// <summary>Moves the value to the pointer.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (IsInteractable) MoveTo(eventData.Position);
    }

    /// <summary>Moves the value to the pointer.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable) MoveTo(eventData.Position);
    }

    /// <summary>Steps the value with the arrow keys while the slider has the shown keyboard focus.</summary>
    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!IsInteractable || EventSystem.Current is not { ShowsFocus: true } events || events.Selected != Node) return;
        var input = Engine.Loop.Player.Current.Input;
        var step = WholeNumbers ? 1f : (maxValue - minValue) / 10f;
        if (input.WasKeyPressed(Input.Key.Right) || input.WasKeyPressed(Input.Key.Up)) Value += step;
        else if (input.WasKeyPressed(Input.Key.Left) || input.WasKeyPressed(Input.Key.Down)) Value -= step;
    }

    /// <summary>Places the fill and the handle at the value.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void Set(float newValue, bool notify)
    {
        var low = MathF.Min(minValue, maxValue);
        var high = MathF.Max(minValue, maxValue);
        newValue = Math.Clamp(float.IsNaN(newValue) ? low : newValue, low, high);
        if (WholeNumbers) newValue = MathF.Round(newValue);
        if (newValue == value) return;
        value = newValue;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void MoveTo(Vector2 screenPoint)
    {
        var track = (FillRect ?? HandleRect)?.Node.Parent?.GetComponent<RectLayout>() ?? Node.GetOrAddComponent<RectLayout>();
        if (!Matrix4x4.Invert(track.LocalToScreenMatrix, out var inverse)) return;
        var local = Vector2.Transform(screenPoint, inverse);
        var rect = track.Rect;
        var across = rect.Width > 0 ? (local.X - rect.Left) / rect.Width : 0f;
        var down = rect.Height > 0 ? (local.Y - rect.Top) / rect.Height : 0f;
        NormalizedValue = Direction switch
        {
            SliderDirection.RightToLeft => 1 - across,
            SliderDirection.TopToBottom => down,
            SliderDirection.BottomToTop => 1 - down,
            _ => across,
        };
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var (start, end) = Direction switch
        {
            SliderDirection.RightToLeft => (new Vector2(1 - n, 0), new Vector2(1, 1)),
            SliderDirection.TopToBottom => (new Vector2(0, 0), new Vector2(1, n)),
            SliderDirection.BottomToTop => (new Vector2(0, 1 - n), new Vector2(1, 1)),
            _ => (new Vector2(0, 0), new Vector2(n, 1)),
        };
        if (FillRect.IsAlive())
        {
            FillRect.AnchorMin = start;
            FillRect.AnchorMax = end;
        }
        if (HandleRect.IsAlive())
        {
            var point = Direction switch
            {
                SliderDirection.RightToLeft => new Vector2(1 - n, 0),
                SliderDirection.TopToBottom => new Vector2(0, n),
                SliderDirection.BottomToTop => new Vector2(0, 1 - n),
                _ => new Vector2(n, 0),
            };
            var vertical = Direction is SliderDirection.TopToBottom or SliderDirection.BottomToTop;
            HandleRect.AnchorMin = vertical ? point with { X = 0 } : point;
            HandleRect.AnchorMax = vertical ? point with { X = 1 } : point with { Y = 1 };
        }
    }
}
