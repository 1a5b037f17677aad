using System.Numerics;

namespace Vornak.Platform;

/// <summary>The root of a UI tree: a reference size and a width-or-height match factor.</summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(720, 1280);
    /// <summary>0 matches the screen width, 1 the height; values between mix the two in log space.</summary>
    public float matchWidthOrHeight;
    public int sortingOrder;
}

/// <summary>An anchored rectangle inside its parent's rectangle (canvas units, origin bottom left).</summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);
    public Vector2 pivot = new(0.5f, 0.5f);

    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set { var max = offsetMax; sizeDelta = max - value; anchoredPosition = value + sizeDelta * pivot; }
    }

    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set { var min = offsetMin; sizeDelta = value - min; anchoredPosition = min + sizeDelta * pivot; }
    }
}

/// <summary>Alpha, interactability and pointer blocking for an object and its children.</summary>
public sealed class UIGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public sealed class UIText : Component
{
    public string text = "";
    public float fontSize = 40;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public Color color = Color.white;
    public bool wrap = true;
    public bool bestFit;
    public float minFontSize = 10;
    public bool raycastTarget;
    public bool outline = true;
    public float lineSpacing = 1f;
    /// <summary>The drawing backend's cached layout of this text.</summary>
    internal TextLayout layout;

    internal protected override void OnCloned() => layout = null;
}

public sealed class UIImage : Component
{
    public Sprite sprite;
    public Color color = Color.white;
    public bool sliced;
    public bool preserveAspect;
    public bool raycastTarget = true;
    /// <summary>0..1 horizontal fill from the left (bars); 1 draws the whole image.</summary>
    public float fillAmount = 1f;
}

/// <summary>What a control calls when pressed: a method of a behaviour on an object, with an optional argument.</summary>
public sealed class UIHandler
{
    public SceneObject target;
    public string component = "";
    public string method = "";
    /// <summary>The argument's text as the scene gave it; null for none.</summary>
    public string argument;
    internal System.Reflection.MethodInfo cachedMethod;
    internal object[] cachedArgs;
    internal Component cachedTarget;

    public override string ToString() => $"{target?.path}:{component}.{method}({argument})";
}

public sealed class UIButton : Component
{
    public bool interactable = true;
    public List<UIHandler> onClick = new();
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.8f, 0.8f, 0.8f, 1f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.6f);
    /// <summary>Where the focus starts when its screen comes up (the main control of a menu or dialog).</summary>
    public bool mainControl;
    public bool isPressed { get; internal set; }
}

public sealed class UIInputField : Component
{
    public string text = "";
    public int characterLimit;
    public bool isFocused;
    public UIText textComponent;
}
