using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.UI;

namespace CrossPromotion.UI;

/// <summary>Gives the image on its object one of the drawn <see cref="CrossPromotionIcons"/>. Runs once, on creation, on the main thread.</summary>
public sealed class CrossPromotionIcon : MonoBehaviour
{
    public string icon = "";

    public override void Awake()
    {
        if (GetComponent<Image>() is not { } image) return;
        if (CrossPromotionIcons.Get(icon) is { } sprite) image.sprite = sprite;
        else Log.Warning($"\"{gameObject.Path}\": no cross-promotion icon called \"{icon}\"");
    }
}
