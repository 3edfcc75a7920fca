using System.Numerics;
using Hedgerow.Engine.Core;

namespace Hedgerow.Game.Frontend;

/// <summary>
/// The menu's social buttons, in the bottom right corner above the version lines: each opens the lines of the
/// social-links file that hold its id, through the menu's <see cref="SocialLinks"/>.
/// </summary>
public static class MenuSocialButtons
{
    /// <summary>Each button's id (found in its links, "discord.gg/…", "youtube.com/…", "x.com/…") and label.</summary>
    public static readonly (string Id, string Label)[] Buttons =
    {
        (SocialLinks.DiscordId, "Discord"),
        ("youtube", "YouTube"),
        ("x.com", "X"),
    };

    private static readonly Vector2 Size = new(110, 36);
    private const float Gap = 10f, Bottom = 92f, Right = 24f;

    public static void Build(Transform root, MenuControl menu)
    {
        menu.socialLinks = menu.GameObject.AddComponent<SocialLinks>();
        for (int i = 0; i < Buttons.Length; i++)
        {
            string id = Buttons[i].Id;
            // Right to left, so the row keeps its right edge over the version lines whatever the labels.
            float x = -Right - Size.X * 0.5f - (Buttons.Length - 1 - i) * (Size.X + Gap);
            MenuStyle.Button("Social_" + Buttons[i].Label, root, new Vector2(1, 0), new Vector2(x, Bottom), Size, Buttons[i].Label,
                () => menu.OpenSocial(id), fontSize: MenuStyle.SmallSize);
        }
    }
}
