/*
 * Checks that changing the controller device swaps the glyph sheet on text labels and the pictures
 * on the level buttons. The constructor makes the game core and the ControllerManager; the test
 * builds its UI, steps two frames, then sets CurrentControllerDevice and asserts without stepping
 * again, so the swap has to happen inside the setter.
 */
using Corvella;
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;
using Ostrevane.UI;

namespace Game.Tests;

/// <summary>The glyph users follow the player between the keyboard and a pad at once, hidden ones too.</summary>
public class ControllerGlyphsTests : GameTest
{
    readonly ControllerManager input;

    public ControllerGlyphsTests()
    {
        Fixture.GameCore();
        input = Fixture.Actor<ControllerManager>("Input");
        input.CurrentPrimaryInputMethodIsController = true;
        Frame(2);
    }

    static T Ui<T>(string name, bool active = true) where T : Component
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        // Set before the component is added, so a hidden label's component joins an object that is
        // already inactive.
        go.SetActive(active);
        return go.AddComponent<T>();
    }

    static string? PathOf(GlyphSheet? sheet) => sheet is null ? null : Resources.PathOf(sheet);

    [Fact]
    public void A_device_change_moves_every_controller_label_and_the_level_buttons_to_its_sheet_and_leaves_other_sheets_alone()
    {
        var label = Ui<Text>("Label");
        var prompt = label.gameObject.AddComponent<LocalisedTextWithButton>();
        prompt.text = label;
        var hidden = Ui<Text>("Hidden", active: false);
        // Given a sheet by hand, which marks it as a glyph user although it is inactive.
        hidden.spriteAsset = ControllerGlyphs.Load();
        var other = Ui<Text>("Other");
        // A sheet that is not one of the controller sheets, so it must survive both changes.
        var ownSheet = other.spriteAsset = DataAsset.Create<GlyphSheet>();
        var icons = Ui<UIIconManager>("Icons");
        icons.PauseButton = Ui<Image>("Pause");
        icons.CamToggleButton = Ui<Image>("Camera");
        Frame(2);
        var keys = Resources.Load<GlyphSheet>(ControllerGlyphs.Keyboard)!;
        var pad = Resources.Load<GlyphSheet>(ControllerGlyphs.Xbox)!;
        Assert.Equal(ControllerGlyphs.Keyboard, PathOf(label.spriteAsset));

        // Labels start on the keyboard sheet, so gamepad first makes both steps real changes.
        foreach (var (device, sheet) in new[] { (ControllerManager.EControllerDevice.Gamepad, pad), (ControllerManager.EControllerDevice.Keyboard, keys) })
        {
            input.CurrentControllerDevice = device;
            Assert.Same(sheet, label.spriteAsset);
            Assert.Same(sheet, hidden.spriteAsset);
            Assert.Same(ownSheet, other.spriteAsset);
            Assert.Same(sheet.texture, icons.PauseButton.sprite?.texture);
            Assert.Same(sheet.texture, icons.CamToggleButton.sprite?.texture);
            // The same texture is not enough: the rectangle shows that the pause glyph was cut
            // from it.
            Assert.Equal(sheet.GetSprite(UIIconManager.PauseGlyph)!.rect, icons.PauseButton.sprite!.rect);
        }
    }
}
