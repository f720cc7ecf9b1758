/*
 * Lays out the key binding page and hands its labels to a ControlsPage, which does the rebinding.
 * Build walks down the card with a running y, adding title, headers, rows, message and buttons,
 * and returns the controller with the page hidden. The rows follow ControlBindings.Listed, and the
 * controller's four text lists are filled in that same order, so a row number is the key to a
 * row's texts and to its change button.
 */
using System.Numerics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Content.Art;
using DuskRunner.Game.Interface.Menu;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Scenes;

/// <summary>
/// Builds the controls page on the settings canvas: a full-screen scrim over the settings panel with one row per
/// action (name, keys, gamepad buttons, a change button), a message line, and reset and back buttons.
/// </summary>
public static class ControlsPageBuilder
{
    public const float Width = 1580f, Height = 1040f, RowPitch = 52f;
    /// <summary>
    /// Column centres and widths, measured from the card's middle. They span -740 to -320, -300 to
    /// 260, 280 to 520 and, for the change button, 530 to 750, inside a card that ends at 790.
    /// Widening one means moving its neighbours.
    /// </summary>
    private const float NameX = -530f, NameWidth = 420f, KeysX = -20f, KeysWidth = 560f, PadX = 400f, PadWidth = 240f;
    private const float ChangeX = 640f, ChangeWidth = 220f;

    public static ControlsPage Build(Scene scene, Transform canvas)
    {
        // The controller sits on an object of its own beside the scrim, so hiding the scrim does
        // not switch off the object that has to open it again.
        var holder = scene.CreateObject(ObjectNames.ControlsPage + " Controller", canvas);
        var page = holder.AddComponent<ControlsPage>();
        var scrim = UiKit.ModalScrim(scene, canvas, ObjectNames.ControlsPage);
        page.Page = scrim;
        var card = UiKit.Panel(scene, scrim.Transform, "Controls Card", Vector2.Zero, new Vector2(Width, Height), UiKit.ModalColor);
        var t = card.Transform;

        // The top edge is -520, so the title is at -472, the headers at -406 and the first row at
        // -350.
        float y = -Height / 2 + 48f;
        page.TitleText = UiKit.Label(scene, t, "ControlsTitle", "Controls", new Vector2(0, y), new Vector2(Width - 120, 64), 50f, UiKit.Accent, bold: true);
        y += 66f;
        page.ActionHeader = Column(scene, t, "ActionHeader", NameX, NameWidth, y, 30f, UiKit.DimText);
        page.KeysHeader = Column(scene, t, "KeysHeader", KeysX, KeysWidth, y, 30f, UiKit.DimText);
        page.PadHeader = Column(scene, t, "PadHeader", PadX, PadWidth, y, 30f, UiKit.DimText);
        y += 56f;

        // Fourteen rows fit: the lower buttons then stand at -350 + 14 * 52 + 84 = 462 and end at
        // 504, inside the card's 520. A fifteenth would push them to 556, so a longer list needs a
        // smaller RowPitch or a taller card.
        for (int row = 0; row < ControlBindings.Listed.Length; row++)
        {
            if (row % 2 == 0)
                UiKit.Panel(scene, t, "ControlsRow Stripe " + row, new Vector2(0, y), new Vector2(Width - 80, RowPitch - 4), Palette.Ink.WithAlpha(0.55f), 12f, outline: false)
                    .GetComponent<Image>()!.RaycastTarget = false;
            var action = ControlBindings.Listed[row];
            page.NameTexts.Add(Column(scene, t, "ControlsName " + action, NameX, NameWidth, y, 32f, UiKit.TextColor, bold: true));
            page.KeysTexts.Add(Column(scene, t, "ControlsKeys " + action, KeysX, KeysWidth, y, 32f, UiKit.TextColor));
            page.PadTexts.Add(Column(scene, t, "ControlsPad " + action, PadX, PadWidth, y, 32f, UiKit.TextColor));
            var change = UiKit.Button(scene, t, "ControlsChange " + action, new Vector2(ChangeX, y), new Vector2(ChangeWidth, RowPitch - 8), UiKit.Style.Secondary, "Change", "ControlsChangeText " + action, fontSize: 28f);
            // A for loop has one variable shared by all its lambdas; without this copy every
            // change button would pass the final value of row, one past the last action.
            int at = row;
            change.OnClick.AddPersistentListener(() => page.BeginRebind(at));
            page.ChangeTexts.Add(change.GameObject.GetComponentInChildren<Text>()!);
            y += RowPitch;
        }

        y += 14f;
        page.MessageText = UiKit.Label(scene, t, "ControlsMessage", "", new Vector2(0, y), new Vector2(Width - 120, 50), 32f, UiKit.Accent);
        y += 70f;
        var reset = UiKit.Button(scene, t, "ControlsResetButton", new Vector2(-230, y), new Vector2(420, 84), UiKit.Style.Quiet, "Reset to defaults", "ControlsResetText", fontSize: 36f);
        reset.OnClick.AddPersistentListener(page.ResetToDefaults);
        page.ResetText = reset.GameObject.GetComponentInChildren<Text>();
        var back = UiKit.Button(scene, t, "ControlsBackButton", new Vector2(230, y), new Vector2(420, 84), UiKit.Style.Primary, "Back", "ControlsBackText", GameArt.Shared.CheckIcon, 36f);
        back.OnClick.AddPersistentListener(page.Close);
        page.BackText = back.GameObject.GetComponentInChildren<Text>();
        MenuFocus.AddDefault(scrim, back);
        scrim.SetActive(false);
        return page;
    }

    /// <summary>
    /// Headers and cells go through this one helper with the same x and width, so left-aligned
    /// texts line up down a column. The text starts empty and is left to the page.
    /// </summary>
    private static Text Column(Scene scene, Transform parent, string name, float x, float width, float y, float size, Engine.Mathematics.Color color, bool bold = false) =>
        UiKit.Label(scene, parent, name, "", new Vector2(x, y), new Vector2(width, RowPitch - 4), size, color, TextAlignment.Left, bold);
}
