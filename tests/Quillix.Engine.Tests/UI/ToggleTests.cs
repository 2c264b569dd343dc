/*
 * Checks that a ToggleGroup keeps at most one of its toggles on, and that allowSwitchOff decides
 * whether the last one may go off. Build makes three toggles in one group and logs their change
 * events in _changes; the tests then click or set them and compare the whole group through States.
 */
using Quillix.Engine.UI;

namespace Quillix.Engine.Tests.UI;

public sealed class ToggleTests : EngineTest
{
    private readonly List<string> _changes = new();

    private (ToggleGroup group, Toggle[] toggles) Build(bool allowSwitchOff)
    {
        var canvas = Ui.Canvas("c");
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        group.allowSwitchOff = allowSwitchOff;
        var toggles = new Toggle[3];
        for (var i = 0; i < 3; i++)
        {
            var go = Ui.Rect($"t{i}", canvas.transform, 100 + i * 300, 100, 200, 200);
            go.AddComponent<Image>();
            var check = Ui.Image("check", go.transform, 50, 50, 100, 100);
            var t = go.AddComponent<Toggle>();
            t.graphic = check;
            t.group = group;
            var name = go.name;
            t.onValueChanged.AddListener(on => _changes.Add($"{name}:{(on ? "on" : "off")}"));
            toggles[i] = t;
        }
        Host.Step();
        return (group, toggles);
    }

    /// <summary>
    /// One digit per toggle in build order: "010" means just the middle one is on.
    /// </summary>
    private static string States(Toggle[] ts) => string.Concat(ts.Select(t => t.isOn ? "1" : "0"));

    [Fact]
    public void One_toggle_on_at_a_time_and_the_last_one_stays_on()
    {
        var (group, ts) = Build(allowSwitchOff: false);
        Host.Click(ts[1].gameObject);
        Assert.Equal("010", States(ts));
        Assert.True(ts[1].graphic!.enabled);
        Host.Click(ts[2].gameObject);
        Assert.Equal("001", States(ts));
        Assert.False(ts[1].graphic!.enabled);
        // Clicking the toggle that is on changes nothing and raises no event, as the exact log
        // below shows.
        Host.Click(ts[2].gameObject);
        Assert.Equal("001", States(ts));
        Assert.Equal(["t1:on", "t1:off", "t2:on"], _changes); // the old one goes off first
        Assert.Same(ts[2], group.GetFirstActiveToggle());

        ts[0].SetIsOnWithoutNotify(true);
        Assert.Equal("100", States(ts));
        // Setting without notice still switches the others off, but neither change is reported.
        Assert.Equal(3, _changes.Count);
    }

    [Fact]
    public void With_switch_off_allowed_the_group_can_be_empty()
    {
        var (group, ts) = Build(allowSwitchOff: true);
        Host.Click(ts[0].gameObject);
        Host.Click(ts[0].gameObject);
        Assert.Equal("000", States(ts));
        Assert.False(group.AnyTogglesOn());
        // Setting isOn from code follows the same rule as a click: turning on the second switches
        // the third off.
        ts[2].isOn = true;
        ts[1].isOn = true;
        Assert.Equal("010", States(ts));
    }
}
