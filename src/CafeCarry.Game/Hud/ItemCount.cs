using System.Globalization;
using CafeCarry.Engine;

namespace CafeCarry.Game.Hud;

/// <summary>One row of the carried-items panel: an icon and a number.</summary>
public sealed class ItemCount : Component
{
    public UI3DRenderer? UI3DRenderer;
    public TextLabel? countText;

    public void SetCount(int count)
    {
        if (countText) countText!.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    public void SetUI3DRendererGO(SceneObject go)
    {
        if (UI3DRenderer) UI3DRenderer!.Setup(go, go.Name);
    }
}
