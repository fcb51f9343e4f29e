using Huntlands.Engine.Core;
using Huntlands.Engine.UI;

namespace Huntlands.Game.Frontend;

/// <summary>
/// A small strip over every scene that says progress can't be saved, and why, for as long as the saves fail. It lives
/// on a canvas that survives scene loads, so no screen can hide the news.
/// </summary>
public sealed class SaveNotice : Component
{
    public SceneObject? Panel;
    public Label? NoticeText;

    protected override void OnStart() => Show(Host.Saving.Notice);

    protected override void OnLateFrame() => Show(Host.Saving.Notice);

    private void Show(string? notice)
    {
        if (Panel is null || NoticeText is null)
            return;
        if (notice is not null && !ReferenceEquals(notice, NoticeText.Text))
            NoticeText.Text = notice;
        if (Panel.ActiveSelf != notice is not null)
            Panel.SetActive(notice is not null);
    }
}
