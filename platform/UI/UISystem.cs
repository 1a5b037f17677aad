using System.Numerics;
using System.Reflection;

namespace Vornak.Platform;

/// <summary>
/// Pointer input for the UI: finds the topmost control under the pointer, gives it the press and
/// calls its handlers on release over it. A press that lands on the UI does not reach the game.
/// </summary>
public sealed class UISystem
{
    readonly Engine engine;
    UIButton pressed;
    UIInputField focusedField;

    /// <summary>The control that keys and pads act on.</summary>
    public readonly UIFocus focus;
    Vector2 lastPointer;
    bool pointerPlaced;

    public UISystem(Engine engine)
    {
        this.engine = engine;
        focus = new UIFocus(engine, this);
    }

    /// <summary>True when the pointer is over a UI element that takes pointer input.</summary>
    public bool IsPointerOverUI() => HitTest(engine.input.pointerPosition) != null;

    /// <summary>The topmost object under a screen point that takes pointer input, or null.</summary>
    public SceneObject HitTest(Vector2 screenPos)
    {
        SceneObject best = null;
        int bestOrder = int.MinValue;
        foreach (var canvas in engine.canvases)
        {
            if (!canvas.isActiveAndEnabled || canvas.sortingOrder < bestOrder) continue;
            var hit = HitInTree(canvas.gameObject, screenPos);
            if (hit != null && (best == null || canvas.sortingOrder >= bestOrder)) { best = hit; bestOrder = canvas.sortingOrder; }
        }
        return best;
    }

    SceneObject HitInTree(SceneObject obj, Vector2 p)
    {
        if (!obj.activeSelf || obj.isDestroyed) return null;
        var group = obj.GetComponent<UIGroup>();
        if (group != null && group.enabled && !group.blocksRaycasts) return null;
        // Later children draw on top, so they are asked first.
        for (int i = obj.Children.Count - 1; i >= 0; i--)
        {
            var hit = HitInTree(obj.Children[i], p);
            if (hit != null) return hit;
        }
        if (!TakesPointer(obj)) return null;
        return UILayout.RectOf(obj, engine.screen).Contains(p) ? obj : null;
    }

    static bool TakesPointer(SceneObject obj)
    {
        var img = obj.GetComponent<UIImage>();
        if (img != null && img.enabled && img.raycastTarget) return true;
        var txt = obj.GetComponent<UIText>();
        return txt != null && txt.enabled && txt.raycastTarget;
    }

    /// <summary>The control that a press at this object would reach: the nearest button above it.</summary>
    internal static UIButton ButtonFor(SceneObject hit)
    {
        for (var o = hit; o != null; o = o.parent)
        {
            var b = o.GetComponent<UIButton>();
            if (b != null && b.enabled) return b;
            if (o.GetComponent<UIInputField>() != null) return null;
        }
        return null;
    }

    public static bool IsInteractable(UIButton b) =>
        b.enabled && b.interactable && b.gameObject.activeInHierarchy && UILayout.GroupOf(b.gameObject).interactable;

    /// <summary>
    /// Presses a control as a pointer would: at its centre, only if it is the topmost thing there and
    /// interactable. Returns why it could not be pressed, or null when it was.
    /// </summary>
    public string Click(SceneObject control)
    {
        if (control == null) return "no such object";
        if (!control.activeInHierarchy) return "it is not active";
        var button = control.GetComponent<UIButton>();
        var field = control.GetComponent<UIInputField>();
        if (button == null && field == null) return "it is not a control";
        var rect = UILayout.RectOf(control, engine.screen);
        var hit = HitTest(rect.center);
        if (hit == null) return $"nothing takes the pointer at its centre {rect}";
        if (field != null)
        {
            if (!hit.path.StartsWith(control.path, StringComparison.Ordinal)) return $"it is covered by {hit.path}";
            Focus(field);
            return null;
        }
        if (ButtonFor(hit) != button) return $"it is covered by {hit.path}";
        if (!IsInteractable(button)) return "it is not interactable";
        Invoke(button);
        return null;
    }

    internal void ProcessPointer(Engine e)
    {
        var input = e.input;
        // The pointer taking over hides the focus until the next key. The first place it reports is
        // where it was when the window opened, not a move.
        var at = input.pointerPosition;
        bool moved = false;
        if (at != lastPointer)
        {
            moved = pointerPlaced;
            pointerPlaced = true;
            lastPointer = at;
        }
        if (input.pointerDown || moved) focus.shown = false;
        if (input.pointerDown)
        {
            var hit = HitTest(input.GetTouch(0).position);
            pointerOnUIThisPress = hit != null;
            var field = hit?.GetComponentInParent<UIInputField>();
            if (field != null) Focus(field);
            else if (hit != null) Focus(null);
            var b = hit == null ? null : ButtonFor(hit);
            if (b != null && IsInteractable(b)) { pressed = b; b.isPressed = true; }
        }
        else if (input.pointerUp && pressed != null)
        {
            var b = pressed;
            pressed = null;
            b.isPressed = false;
            var hit = HitTest(input.GetTouch(0).position);
            if (hit != null && ButtonFor(hit) == b && IsInteractable(b)) Invoke(b);
        }
        if (focusedField != null) TypeInto(focusedField, input);
    }

    /// <summary>Whether keys go into a text field now, rather than to the menus.</summary>
    public bool typing => focusedField != null && focusedField.isActiveAndEnabled;

    /// <summary>Whether the press that is going on began over the UI.</summary>
    public bool pointerOnUIThisPress { get; private set; }

    void Focus(UIInputField field)
    {
        if (focusedField != null) focusedField.isFocused = false;
        focusedField = field;
        if (field != null) field.isFocused = true;
    }

    static void TypeInto(UIInputField field, InputState input)
    {
        if (!field.isActiveAndEnabled) return;
        if (input.GetKeyDown("backspace") && field.text.Length > 0)
            field.text = field.text.Substring(0, field.text.Length - 1);
        if (input.typed.Length > 0)
        {
            string add = input.typed.ToString();
            if (field.characterLimit > 0 && field.text.Length + add.Length > field.characterLimit)
                add = add.Substring(0, Math.Max(0, field.characterLimit - field.text.Length));
            field.text += add;
        }
        if (field.textComponent != null) field.textComponent.text = field.text;
    }

    /// <summary>Calls a control's handlers in order; a failing handler is logged and the next one runs.</summary>
    public void Invoke(UIButton button)
    {
        foreach (var h in button.onClick)
        {
            try { HandlerBinder.Call(h); }
            catch (Exception ex) { engine.log.CallPointFailed(button, $"handler {h}", ex is TargetInvocationException t ? t.InnerException ?? t : ex); }
        }
    }
}
