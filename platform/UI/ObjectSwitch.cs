namespace Vornak.Platform;

/// <summary>Shows or hides another object from a control: panels that open over a menu.</summary>
public sealed class ObjectSwitch : Component
{
    public SceneObject target;
    public void show() => target.SetActive(true);
    public void hide() => target.SetActive(false);
    public void toggle() => target.SetActive(!target.isActiveSelf);
}
