/*
 * Tests the waiting overlay, which keeps a cell for each key: Show creates or reuses it, Hide
 * releases it, and HasOpenedUI tells whether one is in use. No frames are run, so the component
 * must work as soon as it is added.
 */
using Kestrelon.Engine;

namespace Kestrelon.Game.Tests.Net;

public class WaittingUITests
{
    /// <summary>
    /// Field initializers run in order, so the fresh host exists before the overlay object is
    /// created.
    /// </summary>
    private readonly GameHost host = GameHosts.Fresh();
    private readonly WaittingUI ui = new GameObject("Waitting").AddComponent<WaittingUI>();

    [Fact]
    public void Overlay_is_named_after_its_parent_and_shows_its_text()
    {
        var parent = new GameObject("DepositInfoUI");
        Assert.False(ui.HasOpenedUI());
        ui.Show("DepositInfoUI", parent.Transform, "Please wait");
        var cell = ui.usedCells["DepositInfoUI"];
        Assert.Equal("Waitting_DepositInfoUI", cell.gameObject.Name);
        Assert.Same(parent.Transform, cell.gameObject.Transform.Parent);
        Assert.Equal("Please wait", cell.text_desc!.text);
        Assert.True(cell.text_desc.GameObject.ActiveSelf);
        ui.Show("DepositInfoUI", parent.Transform, "");
        Assert.False(cell.text_desc.GameObject.ActiveSelf);
        // The second Show used the same key, so it updated the existing cell instead of adding
        // one.
        Assert.Single(ui.cells);
        ui.Hide("DepositInfoUI");
        Assert.False(ui.HasOpenedUI());
    }

    [Fact]
    public void Missing_parent_places_it_under_the_overlay_object_and_unknown_hide_does_nothing()
    {
        ui.Hide("never");
        ui.Show("x", null, "");
        Assert.Same(ui.Transform, ui.usedCells["x"].gameObject.Transform.Parent);
        Assert.False(ui.cellTemp!.GameObject.ActiveSelf);
        Assert.True(ui.HasOpenedUI());
    }

    [Fact]
    public void Base_cell_changes_the_flag_only_when_it_differs()
    {
        var go = new GameObject("Cell");
        go.SetActive(false);
        var cell = new BaseCell(go.Transform);
        // The cell reports active although its object was switched off before being wrapped.
        Assert.True(cell.activeSelf);
        cell.activeSelf = false;
        Assert.False(go.ActiveSelf);
    }
}
