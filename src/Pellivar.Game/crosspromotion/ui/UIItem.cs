using Pellivar.Engine.Core;

namespace CrossPromotion.UI;

/// <summary>The base of every cross-promotion panel: it knows its name and how to close itself.</summary>
public abstract class UIItem : MonoBehaviour
{
    /// <summary>Which panel this is; set in the panel's template.</summary>
    public UIPanelName panelName;

    /// <summary>Leaves the panel manager's list of open panels and destroys the panel. Main thread; bound to close buttons.</summary>
    public virtual void CloseUIItem()
    {
        UIManager.Instance.PanelCloseToRemoveInList(gameObject);
        Destroy(gameObject);
    }
}
