/*
 * Checks a dropdown's open list, chosen index, caption and change notices, using scripted clicks
 * or direct calls. The constructor attaches two listeners, a by-name call on the receiver and a
 * handler that fills a list, so a test can see both what was sent and how often. Each test gets
 * its own instance and world from xUnit.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests;

public sealed class UiDropdownTests : IDisposable
{
    readonly UiFixture _f = new();
    readonly UiReceiver _receiver;
    readonly UiDropdown _dropdown;
    readonly List<int> _changes = [];

    public UiDropdownTests()
    {
        _receiver = _f.T.Add<UiReceiver>("Formation");
        _dropdown = _f.T.Add<UiDropdown>("Shapes");
        _dropdown.options = ["SemiCircle", "Wedge", "V", "Circle", "Triangle"];
        _dropdown.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(240, 40));
        // No argument is given here, so the receiver's int parameter gets the chosen index.
        _dropdown.onValueChanged.Add(_receiver.SceneObject, "OnShapeChanged");
        _dropdown.ValueChanged += _changes.Add;
    }

    public void Dispose() => _f.Dispose();

    static Vector2 Centre(Rect r) => r.Center;

    [Fact]
    public void A_click_opens_the_list_and_a_click_on_an_option_chooses_it_and_notifies_with_its_index()
    {
        var control = Centre(_dropdown.ScreenRect);
        // The option's rectangle is read while the list is still closed, so its place does not
        // depend on the list being open.
        var circle = Centre(_dropdown.OptionRect(3));
        Assert.True(circle.Y < control.Y, "the list opens below when there is room");

        _f.ClickAt(1, control);
        _f.T.Step(3);
        Assert.True(_dropdown.IsExpanded);

        _f.ClickAt(4, circle);
        _f.T.Step(3);

        Assert.False(_dropdown.IsExpanded);
        Assert.Equal(3, _dropdown.Value);
        Assert.Equal("Circle", _dropdown.CaptionText);
        Assert.Equal(["OnShapeChanged 3"], _receiver.Calls);
        Assert.Equal([3], _changes);
    }

    [Fact]
    public void A_press_outside_closes_the_list_without_a_change_and_reaches_nothing_below()
    {
        var behind = _f.T.Add<UiButton>("Behind");
        // Anchored to the bottom-left corner, the button covers 100 to 200 on both axes, so the
        // click at (150, 150) lands on its centre.
        behind.Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(100, 100));
        int clicked = 0;
        behind.Clicked += () => clicked++;
        _dropdown.Show();

        _f.ClickAt(1, new Vector2(150, 150));
        _f.T.Step(3);

        Assert.False(_dropdown.IsExpanded);
        Assert.Equal(0, _dropdown.Value);
        Assert.Empty(_changes);
        Assert.Equal(0, clicked);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(2, 2)]
    [InlineData(99, 4)]
    public void The_value_stays_inside_the_options(int set, int expected)
    {
        // Five options allow 0 to 4, so -3 becomes 0 and 99 becomes 4.
        _dropdown.Value = set;
        Assert.Equal(expected, _dropdown.Value);
    }

    [Fact]
    public void Setting_the_same_value_or_setting_without_notice_sends_nothing()
    {
        // The value is already 0, so this is no change.
        _dropdown.Value = 0;
        _dropdown.SetValueWithoutNotify(2);
        _dropdown.RefreshShownValue();
        Assert.Equal("V", _dropdown.CaptionText);
        Assert.Empty(_changes);

        // A real change still notifies, so the empty list above is not due to a missing listener.
        _dropdown.Value = 4;
        Assert.Equal([4], _changes);
    }
}
