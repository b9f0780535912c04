/*
 * Opens common dialogs through the window manager and checks their height, picture, click sounds,
 * escape handling and button answers. The Open helper returns the window's object, and the tests
 * read its laid-out rectangle or call its click handlers directly. Options travel as string
 * parameters, so even a height or a switch is given as text. Opening and closing are animated, so
 * tests that depend on a finished state first step the rig by its animation length.
 */
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.UI;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Gameplay;
using Hopspire.UI;
using static Hopspire.UI.WindowManager;

namespace Hopspire.Tests.UI;

public class CommonDialogTests
{
    private const string LongMessage = "A message long enough to wrap over several lines of the dialog, so that its height grows past the smallest dialog and shows what the picture adds.";

    private static GameObject Open(UiRig rig, bool title, Dictionary<string, string> p, int buttons = 1)
    {
        // Both calls replace the current window through AddMode.Change; the title flag picks the
        // dialog family, whose smallest heights differ (450 with a title, 300 without).
        var id = title ? rig.Windows.AddCommonWindow(AddMode.Change, "Win_Test", p, buttons, 0f, null)
            : rig.Windows.AddCommonNoTitleWindow(AddMode.Change, "Win_Test", p, buttons, 0f, null, null, null, null);
        return rig.Window(id);
    }

    private static float Height(GameObject window) => window.RectTransform!.Rect.Height;

    [Theory]
    [InlineData(true, 450f)]
    [InlineData(false, 300f)]
    public void A_short_message_gives_the_smallest_dialog(bool title, float expected)
    {
        using var rig = new UiRig();
        Assert.Equal(expected, Height(Open(rig, title, UiRig.Parameters((KeyTitle, "Hi"), (KeyMessage, "One line.")))));
    }

    [Fact]
    public void A_long_message_grows_the_dialog_by_its_preferred_height()
    {
        using var rig = new UiRig();
        var window = Open(rig, title: true, UiRig.Parameters((KeyMessage, LongMessage)));
        var text = window.Transform.Find("Message/Text")!.GameObject.GetComponent<Text>()!;

        // The titled dialog is 300 plus the text height but never under 450, so the growth shows
        // only once the text is taller than 150. This guards the sum below against passing at the
        // minimum.
        Assert.True(text.PreferredHeight > 150f);
        Assert.Equal(300f + text.PreferredHeight, Height(window), 3);
    }

    [Fact]
    public void A_wide_picture_is_shown_at_half_size_and_adds_half_its_height()
    {
        using var rig = new UiRig();
        rig.World.Resources.Register("Test/Win_Picture", w =>
        {
            // The picture is set on a copy of the one-button dialog, so the shared template keeps
            // its empty slot.
            var copy = w.CopyAsTemplate((GameObject)w.Resources.Load(ResourcePaths.CommonWindows + "Win_Common1Button")!);
            var image = copy.Transform.Find("Image")!.GameObject.GetComponent<Image>()!;
            image.Sprite = UiContent.Common(w).GetSprite(CommonSheet.Picture);
            // At half scale the 1036 by 200 picture takes up 518 by 100, which is where the extra
            // 100 in the height comes from.
            image.RectTransform.SizeDelta = new Vector2(1036f, 200f);
            return copy;
        });
        // The same long message is used for both windows, so the text contributes equally and the
        // difference is the picture alone.
        var plain = Height(Open(rig, title: true, UiRig.Parameters((KeyMessage, LongMessage))));
        var id = rig.Windows.AddLoadWindow(AddMode.Add, "Win_Picture", "Test/", UiRig.Parameters((KeyMessage, LongMessage)));
        var withPicture = rig.Window(id);

        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), withPicture.Transform.Find("Image")!.LocalScale);
        Assert.Equal(plain + 100f, Height(withPicture), 3);
    }

    [Fact]
    public void A_picture_slot_without_a_sprite_is_hidden_and_adds_nothing()
    {
        using var rig = new UiRig();
        var window = Open(rig, title: false, UiRig.Parameters((KeyMessage, "Short.")));
        // Hiding the slot matters for layout too: the dialog stays at the untitled minimum of 300.
        Assert.False(window.Transform.Find("Image")!.GameObject.ActiveSelf);
        Assert.Equal(300f, Height(window));
    }

    [Fact]
    public void A_fixed_height_wins_over_the_content_and_the_message_area_is_laid_out_for_it()
    {
        using var rig = new UiRig();
        // The long message would give a height of its own, so reaching exactly 600 shows that the
        // parameter takes precedence.
        var window = Open(rig, title: true, UiRig.Parameters((KeyMessage, LongMessage), (KeyWindowSizeHeight, "600")));
        var area = window.Transform.Find("Message/Text")!.GameObject.RectTransform!;

        Assert.Equal(600f, Height(window));
        // Top 600/2 − 110 = 190 and bottom 170 − 600/2 = −130 above and below the window's centre.
        Assert.Equal(190f, area.Rect.YMax + area.LocalPosition.Y, 3);
        Assert.Equal(-130f, area.Rect.Y + area.LocalPosition.Y, 3);
    }

    [Fact]
    public void Click_sounds_come_only_from_the_keys_given()
    {
        using var rig = new UiRig();
        var silent = Open(rig, title: true, UiRig.Parameters((KeyMessage, "x")), buttons: 3).GetComponent<CommonWindow>()!;
        // Without sound keys the names are empty, not a default click.
        Assert.All(new[] { silent.SeLeftClick, silent.SeRightClick, silent.SeCenterClick, silent.SeCloseClick }, s => Assert.Empty(s));

        // The centre sound is given by name, while the left one is chosen by a type, where "0"
        // selects the button-off sound. The right button has no key and must stay silent even
        // though its neighbours have sounds.
        var centre = Open(rig, title: true, UiRig.Parameters((KeyCenterClickSound, GameConstants.SeButtonOn), (KeyLeftSoundType, "0")), buttons: 3).GetComponent<CommonWindow>()!;
        Assert.Equal(GameConstants.SeButtonOn, centre.SeCenterClick);
        Assert.Equal(GameConstants.SeButtonOff, centre.SeLeftClick);
        Assert.Empty(centre.SeRightClick);
    }

    [Fact]
    public void Escape_can_be_switched_off_while_the_close_button_still_closes_the_only_dialog_with_the_filter()
    {
        using var rig = new UiRig();
        var window = Open(rig, title: true, UiRig.Parameters((KeyMessage, "x"), (KeyEnableEscape, "0"))).GetComponent<CommonWindow>()!;
        // Escape is tried by both routes, first on the window and then on the manager. The
        // animation time is stepped after each, so a close that had been started would be complete
        // by the check.
        window.OnClickEscape();
        rig.Step(UiRig.AnimationFrames);
        rig.Windows.OnClickEscape();
        rig.Step(UiRig.AnimationFrames);
        Assert.True(rig.Windows.IsDrawWindow());

        window.OnCloseButtonClick();
        // The filter starts to fade in the same call that closes the last dialog, before any frame
        // runs.
        Assert.Equal(DrawStyle.ActState.ActOut, rig.Style(rig.Windows.Filter!).GetState());
        rig.Step(UiRig.AnimationFrames);
        Assert.False(rig.Windows.IsDrawWindow());
    }

    [Fact]
    public void Buttons_answer_only_when_the_dialog_is_fully_shown_and_report_the_window_by_name()
    {
        using var rig = new UiRig();
        var pressed = new List<(string?, ButtonType)>();
        // The callback is expected to get an object named after the window name passed here, which
        // lets one handler tell dialogs apart.
        var id = rig.Windows.AddCommonWindow(AddMode.Change, "Win_LoginError", UiRig.Parameters((KeyMessage, "x")), 1, 0f, (go, type) => pressed.Add((go?.Name, type)));
        var window = rig.Window(id).GetComponent<CommonWindow>()!;

        // This press comes while the dialog is still animating in and must be dropped, not kept
        // for later; the list below therefore holds one entry, from the second press.
        window.OnCenterButtonClick();
        Assert.Empty(pressed);
        rig.Step(UiRig.AnimationFrames);
        window.OnCenterButtonClick();
        Assert.Equal([("Win_LoginError", ButtonType.Center)], pressed);
    }
}
