using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire.UI;

/// <summary>
/// Wires every button of a screen to the screen's one click handler, which dispatches on the clicked object's name.
/// Screens call it when they are created, so copies of a template get handlers bound to themselves.
/// </summary>
public static class ButtonBinding
{
    public static void BindAll(GameObject root, Action<GameObject> onClick)
    {
        foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
        {
            var go = button.GameObject;
            button.OnClick = () => onClick(go);
        }
    }
}
