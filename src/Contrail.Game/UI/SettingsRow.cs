using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.UI;

namespace Contrail.Game.UI;

/// <summary>
/// One row of a settings page in its two forms: wide (its name on the left, its control on the right) and narrow
/// (for a window too small to give the row its full width at a readable size: the name over the control). The
/// page lays its rows out one under another with <see cref="Apply"/>.
/// </summary>
public sealed class SettingsRow : Component
{
    public float wideHeight;
    public float narrowHeight;
    public List<Placement> wide = new();
    public List<Placement> narrow = new();

    public float Height(bool narrowForm) => narrowForm ? narrowHeight : wideHeight;

    /// <summary>Puts the row <paramref name="top"/> units under the top of its page, <paramref name="width"/> wide, in one form.</summary>
    public void Apply(bool narrowForm, float width, float top)
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null) return;
        var size = new Vector2(width, Height(narrowForm));
        if (rect.SizeDelta != size) rect.SizeDelta = size;
        var at = new Vector2(0f, -top);
        if (rect.AnchoredPosition != at) rect.AnchoredPosition = at;
        var form = narrowForm ? narrow : wide;
        for (int i = 0; i < form.Count; i++) form[i].Apply(0f);
    }
}
