/*
 * Creates the developer menu with the build flag on and off, toggles its panel by key, and checks
 * the text that the object dumper writes for a small object.
 */
using Mindpaw.Engine;
using Ostrevane;
using Ostrevane.Developer;

namespace Game.Tests;

/// <summary>The developer menu: gone outside development builds, F6 there, and the dump of the managers.</summary>
public class DevMenuTests : GameTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menu_lives_only_in_development_builds_and_F6_opens_and_closes_it(bool development)
    {
        // The flag is set before the component is added, because the menu decides by it whether to
        // stay.
        Application.isDevelopmentBuild = development;
        var keys = new ScriptedInputSource();
        Input.source = keys;
        var panel = new GameObject("Panel");
        var menu = new GameObject("Dev").AddComponent<DevMenu>();
        menu.menuPanel = panel;
        Frame(2);
        // A destroyed engine object converts to false, so this tells whether the menu removed
        // itself.
        Assert.Equal(development, (bool)menu);
        if (!development) return;
        Assert.NotEmpty(menu.sceneNames);
        Assert.False(panel.activeSelf);
        keys.KeyTap(DevMenu.ToggleKey);
        Frame(2);
        Assert.True(panel.activeSelf);
        keys.KeyTap(DevMenu.ToggleKey);
        Frame(2);
        Assert.False(panel.activeSelf);
    }

    sealed class Node
    {
        public string name = "a";
        public int count = 3;
        public Node? next;
    }

    [Fact]
    public void The_dump_writes_fields_to_its_depth_and_a_cycle_once()
    {
        var a = new Node();
        // The node points to itself, so the dump must write a marker there instead of descending
        // again.
        a.next = a;
        string dump = ObjectDumper.Dump(a, 2, 2, ' ');
        Assert.Contains("  name: a", dump);
        Assert.Contains("  count: 3", dump);
        Assert.Contains("(written above)", dump);
    }
}
