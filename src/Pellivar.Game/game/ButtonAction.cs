using Pellivar.Engine.Core;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// Wires the button on its object to a public parameterless operation of a component chosen in
/// the scene file, such as the settle button to <c>InGameUI.QuickSettlement</c>. Runs once, on creation.
/// </summary>
public sealed class ButtonAction : MonoBehaviour
{
    public Component? target;
    public string method = "";

    public override void Awake()
    {
        var button = GetComponent<Button>();
        if (button is null || target is null || method.Length == 0) return;
        button.onClick.AddPersistentListener(target, method);
    }
}
