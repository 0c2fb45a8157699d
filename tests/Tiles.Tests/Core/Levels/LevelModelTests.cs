/*
 * Exercises the editable level model: its stack of layers, the cells in them, the icon counts and
 * the events that report changes. NewLevel and LevelWithLayers build a fresh level, a test then
 * writes TileType, ActiveLayer or a LevelDetails value, and the effects are read back from counts,
 * flags or lists filled by event handlers. The geometry behind many expectations is that even
 * layers default to 8 x 10 cells and odd ones to 7 x 9, shifted by half a cell, so a tile touches
 * up to four cells of the next layer. Handlers are attached after the setup steps, so the recorded
 * events come from the action under test.
 */
using Platform;
using Xunit;

namespace Tiles.Tests.Core;

public class LevelModelTests
{
    internal static Level NewLevel() => LevelFactory.CreateDefault(new TilePositionProvider()).Create();

    /// <summary>
    /// Layers are stacked one by one, so their indices run from 0 to count - 1 and their sizes
    /// alternate from 8 x 10. The coordinates used in the tests depend on those sizes.
    /// </summary>
    private static Level LevelWithLayers(int count)
    {
        var level = NewLevel();
        for (var i = 0; i < count; i++) level.AddNewLayerToTop(true);
        return level;
    }

    private static Vector3Int P(int x, int y, int z) => new(x, y, z);

    /// <summary>
    /// Sorts by layer, then row, then column. Applying it to both sides of a comparison makes the
    /// check one of which cells are present, whatever order they were found in.
    /// </summary>
    private static (int, int, int) Key(Vector3Int p) => (p.Z, p.Y, p.X);

    [Fact]
    public void NewLevelStartsEmptyWithOneValidIcon()
    {
        var level = NewLevel();
        Assert.Equal(-1, level.Id);
        Assert.Equal("classic", level.Type);
        Assert.Empty(level.Layers);
        var icon = Assert.Single(level.TileIcons);
        Assert.Equal((0, 3, true), (icon.Id, icon.Count, icon.IsValid));
        Assert.Equal(0, level.ActiveLayer);
        Assert.False(level.IsValid);
        Assert.True(level.IsDirty);
        // With no layers there are no cells at all, so even the empty type 'e' counts zero on the
        // next line.
        Assert.Equal([0, 0, 0], new[] { 't', 'g', 'j' }.Select(level.CountCellsOfType));
        Assert.Equal(0, level.CountCellsOfType('e'));
    }

    [Fact]
    public void LayersAddedToTheTopAlternateDefaultSizesAndLayerZeroAlwaysHasATileBelow()
    {
        var level = LevelWithLayers(4);
        Assert.Equal([(8, 10), (7, 9), (8, 10), (7, 9)], level.Layers.Select(l => (l.Width, l.Height)));
        Assert.Equal([0, 1, 2, 3], level.Layers.Select(l => l.Index));
        Assert.All(level.Layers[0].Cells, c => Assert.True(c.HasTileBelow));
        Assert.All(level.Layers[1].Cells, c => Assert.False(c.HasTileBelow));
        Assert.Equal(4, level.LevelDetails.LayersCount.Value);
        // Cells are stored row by row, so the index is x + y * width: 3 + 2 * 8 = 19 is column 3
        // of row 2. The list and the position indexer must give the same object.
        var cell = level.Layers[0].Cells[3 + 2 * 8];
        Assert.Equal(P(3, 2, 0), cell.Position);
        Assert.Same(cell, level[P(3, 2, 0)]);
    }

    /// <summary>
    /// Layer 0 is built as 8 x 4 and layer 1 gets the odd default of 7 x 9. So y = 4 is the first
    /// row past layer 0, x = 7 would fit layer 0 but not layer 1, and z = 2 is one above the stack.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(0, 4, 0)]
    [InlineData(8, 0, 0)]
    [InlineData(0, 10, 0)]
    [InlineData(7, 0, 1)]
    [InlineData(0, 0, 2)]
    public void IndexerAnswersNullOutsideTheStackOrTheGrid(int x, int y, int z)
    {
        var level = NewLevel();
        level.AddNewLayerToTop(8, 4, true);
        level.AddNewLayerToTop(true);
        Assert.Null(level[P(x, y, z)]);
    }

    [Fact]
    public void SettingATilePropagatesHasTileBelowToTheOverlappingCellsAbove()
    {
        var level = LevelWithLayers(4);
        var events = new List<Vector3Int>();
        level.CellHasTileBelowChanged += c => events.Add(c.Position);

        level[P(3, 3, 2)]!.TileType = 't';
        // Going from an even layer to the odd one above, a tile at (x, y) lies under columns x - 1
        // to x and rows y - 1 to y, here 2 and 3 both ways. The next assertion compares without
        // sorting, so the order in which the events are raised is fixed as well.
        Vector3Int[] quarter = [P(2, 3, 3), P(3, 2, 3), P(2, 2, 3), P(3, 3, 3)];
        Assert.Equal(quarter, events);
        Assert.Equal(quarter.OrderBy(Key), level.Layers[3].Cells.Where(c => c.HasTileBelow).Select(c => c.Position).OrderBy(Key));

        // A second tile shares two of those cells; clearing the first keeps them covered from below.
        level[P(4, 3, 2)]!.TileType = 'j';
        level[P(3, 3, 2)]!.TileType = 'e';
        // The tile at (4, 3) lies under columns 3 to 4 and rows 2 to 3. Clearing (3, 3) therefore
        // uncovers only column 2, because a cell keeps its flag as long as one tile remains
        // beneath it.
        Vector3Int[] stillCovered = [P(3, 2, 3), P(3, 3, 3), P(4, 2, 3), P(4, 3, 3)];
        Assert.Equal(stillCovered.OrderBy(Key), level.Layers[3].Cells.Where(c => c.HasTileBelow).Select(c => c.Position).OrderBy(Key));
        Assert.Equal(1, level.CountCellsOfType('j'));
        Assert.Equal(0, level.CountCellsOfType('t'));
    }

    [Fact]
    public void OddLayerTilesCoverTheirFourQuarterCellsOnTheEvenLayerAbove()
    {
        var level = LevelWithLayers(3);
        // From an odd layer to the even one above, the shift goes the other way: (2, 2) lies under
        // columns 2 to 3 and rows 2 to 3.
        level[P(2, 2, 1)]!.TileType = 't';
        Assert.Equal(
            new[] { P(2, 2, 2), P(3, 2, 2), P(2, 3, 2), P(3, 3, 2) }.OrderBy(Key),
            level.Layers[2].Cells.Where(c => c.HasTileBelow).Select(c => c.Position).OrderBy(Key));
        Assert.True(level.HasTileBelow(P(3, 3, 2)));
        Assert.False(level.HasTileBelow(P(4, 4, 2)));
        // Layer 0 answers true although no tile was placed there, since the bottom layer counts as
        // supported.
        Assert.True(level.HasTileBelow(P(5, 5, 0)));
    }

    [Fact]
    public void InsertingALayerClearsTheLayerAboveAndRenumbersWithoutResizing()
    {
        var level = LevelWithLayers(2);
        level[P(3, 3, 0)]!.TileType = 't';
        Assert.Contains(level.Layers[1].Cells, c => c.HasTileBelow);
        // Keeping the reference lets the test tell a layer that was moved from one that was
        // rebuilt at index 2.
        var oldTop = level.Layers[1];

        level.InsertLayers(1, 1);

        Assert.Equal(3, level.Layers.Count);
        Assert.Same(oldTop, level.Layers[2]);
        // Index 2 is even, where a new layer would be 8 x 10, but the moved layer keeps its 7 x 9
        // grid. Only its index and its cells' Z change.
        Assert.Equal((7, 9, 2), (oldTop.Width, oldTop.Height, oldTop.Index));
        // The tile on layer 0 used to lie under this layer. The empty inserted layer now comes
        // between them, so the flags must be cleared.
        Assert.All(oldTop.Cells, c => Assert.False(c.HasTileBelow));
        Assert.All(oldTop.Cells, c => Assert.Equal(2, c.Position.Z));
        Assert.Equal((7, 9), (level.Layers[1].Width, level.Layers[1].Height));
        Assert.Equal(3, level.LevelDetails.LayersCount.Value);

        // The renumbered cells keep working with the geometry: a tile on the new layer 1 covers the old top.
        level[P(2, 2, 1)]!.TileType = 't';
        Assert.True(level[P(3, 3, 2)]!.HasTileBelow);
    }

    /// <summary>
    /// Values are held within 3 to 99 but not rounded: 100 becomes 99 and -5 becomes 3, while 7
    /// stays 7 and is merely marked invalid because it is not a multiple of three.
    /// </summary>
    [Theory]
    [InlineData(100, 99, true)]
    [InlineData(0, 3, true)]
    [InlineData(7, 7, false)]
    [InlineData(-5, 3, true)]
    [InlineData(12, 12, true)]
    public void IconCountsAreClampedAndValidOnlyInThrees(int set, int stored, bool valid)
    {
        var icon = new LevelTileIcon(0);
        icon.Count = set;
        Assert.Equal((stored, valid), (icon.Count, icon.IsValid));
    }

    [Fact]
    public void ActiveLayerIsClampedAndDrivesTheLayerStates()
    {
        var level = LevelWithLayers(3);
        level.ActiveLayer = 20;
        Assert.Equal(2, level.ActiveLayer);
        level.ActiveLayer = -5;
        Assert.Equal(0, level.ActiveLayer);

        // The fourth layer makes room for every expected state at once. Before the change, with
        // layer 0 active, the states are Active, AboveActive, Inactive, Inactive; making layer 2
        // active alters all four, so each index is recorded once.
        level.AddNewLayerToTop(true);
        var changes = new List<int>();
        foreach (var layer in level.Layers) layer.StateChanged += l => changes.Add(l.Index);
        var activeEvents = new List<int>();
        level.ActiveLayerChanged += activeEvents.Add;
        level.ActiveLayer = 2;
        Assert.Equal(
            [LayerStates.Inactive, LayerStates.BelowActive, LayerStates.Active, LayerStates.AboveActive],
            level.Layers.Select(l => l.State));
        Assert.Equal([0, 1, 2, 3], changes);
        Assert.Equal([2], activeEvents);

        // Assigning the value already held must not raise the event again.
        level.ActiveLayer = 2;
        Assert.Equal([2], activeEvents);
    }

    [Fact]
    public void NewLayersTakeTheirStateFromTheActiveLayer()
    {
        var level = LevelWithLayers(1);
        Assert.Equal(LayerStates.Active, level.Layers[0].State);
        level.AddNewLayerToTop(true);
        level.AddNewLayerToTop(true);
        Assert.Equal([LayerStates.Active, LayerStates.AboveActive, LayerStates.Inactive], level.Layers.Select(l => l.State));
    }

    /// <summary>
    /// Cells are shared out in threes, with the earlier icons taking what is left over. 30 cells
    /// are ten threes: two for each of four icons, then one more for the first two, giving 9, 9, 6,
    /// 6. 20 cells leave two odd ones, which make the first icon 8. The limits of 3 and 99 apply
    /// afterwards, so the sum can differ from the number of cells, as with 5 and 300.
    /// </summary>
    [Theory]
    [InlineData(20, 3, new[] { 8, 6, 6 })]
    [InlineData(30, 4, new[] { 9, 9, 6, 6 })]
    [InlineData(5, 3, new[] { 3, 3, 3 })]
    [InlineData(0, 2, new[] { 3, 3 })]
    [InlineData(36, 1, new[] { 36 })]
    [InlineData(300, 2, new[] { 99, 99 })]
    public void IconCountsAreRedistributedOverTheNormalCells(int classicCells, int icons, int[] expected)
    {
        var level = NewLevel();
        // A 20 x 20 grid has 400 cells, enough for the largest case of 300 normal cells plus five
        // 'g' cells.
        level.AddNewLayerToTop(20, 20, true);
        level.LevelDetails.TileIconsCount.Value = icons;
        var cells = level.Layers[0].Cells;
        for (var i = 0; i < classicCells; i++) cells[i].TileType = i % 2 == 0 ? 't' : 'j';
        // The 'g' cells must not feed the icons. With 20 normal cells the icon counts add up to
        // 20, not 25, although CountNonEmptyCells answers 25.
        for (var i = classicCells; i < classicCells + 5; i++) cells[i].TileType = 'g';
        Assert.Equal(expected, level.TileIcons.Select(i => i.Count));
        Assert.Equal(Enumerable.Range(0, icons), level.TileIcons.Select(i => i.Id));
        Assert.Equal(5, level.CountCellsOfType('g'));
        Assert.Equal(classicCells, level.CountCellsSupportingNormalTiles());
        Assert.Equal(classicCells + 5, level.CountNonEmptyCells());
    }

    [Fact]
    public void ChangingTheNumberOfIconsAddsAndRemovesAtTheEnd()
    {
        var level = NewLevel();
        level.AddNewLayerToTop(true);
        foreach (var cell in level.Layers[0].Cells.Take(18)) cell.TileType = 't';
        var added = new List<int>();
        var removed = new List<int>();
        level.NewTileIcon += i => added.Add(i.Id);
        level.TileIconRemoved += i => removed.Add(i.Id);

        level.LevelDetails.TileIconsCount.Value = 3;
        // Icon 0 already exists, so only ids 1 and 2 are announced, and the 18 cells split into 6
        // for each icon.
        Assert.Equal([1, 2], added);
        Assert.Equal([6, 6, 6], level.TileIcons.Select(i => i.Count));

        level.LevelDetails.TileIconsCount.Value = 0;
        // Icons leave from the end of the list, so the remaining ids still run from 0 without a
        // gap.
        Assert.Equal([2, 1, 0], removed);
        Assert.Empty(level.TileIcons);
        level.Layers[0].Cells[30].TileType = 't'; // redistribution over no icons does nothing
        Assert.Equal(19, level.CountCellsOfType('t'));
    }

    [Fact]
    public void TileCountEventsComeBeforeTheLevelsTypeEvent()
    {
        var level = LevelWithLayers(1);
        var events = new List<string>();
        level.TilesCountChanged += (t, c) => events.Add($"{t}={c}");
        level.TileTypeChanged += (old, cell) => events.Add($"{old}->{cell.TileType}");
        // Reset after the setup, so that the last assertion shows the tile changes themselves set
        // the flag.
        level.IsDirty = false;
        level[P(0, 0, 0)]!.TileType = 't';
        level[P(0, 0, 0)]!.TileType = 'g';
        level[P(0, 0, 0)]!.TileType = 'g';
        // The old type's count is reported before the new one's, and the type event follows both.
        // Leaving 'e' gives no count event, and the repeated 'g' adds nothing.
        Assert.Equal(["t=1", "e->t", "t=0", "g=1", "t->g"], events);
        Assert.True(level.IsDirty);
    }

    [Fact]
    public void RemovingTheTopLayerLowersCountsButNotTheLayersDetail()
    {
        var level = LevelWithLayers(2);
        level.LevelDetails.TileIconsCount.Value = 2;
        foreach (var cell in level.Layers[0].Cells.Take(12)) cell.TileType = 't';
        foreach (var cell in level.Layers[1].Cells.Take(6)) cell.TileType = 't';
        level.Layers[1].Cells[10].TileType = 'g';
        // The 12 + 6 't' cells give two icons 9 each; the 'g' cell is left out. Once the top layer
        // is gone, 12 cells remain and each icon drops to 6.
        Assert.Equal([9, 9], level.TileIcons.Select(i => i.Count));
        Layer? removing = null;
        level.LayerRemoving += l => removing = l;
        var top = level.Layers[1];

        level.RemoveLastLayer();

        Assert.Same(top, removing);
        Assert.Single(level.Layers);
        Assert.Equal((12, 0), (level.CountCellsOfType('t'), level.CountCellsOfType('g')));
        Assert.Equal([6, 6], level.TileIcons.Select(i => i.Count));
        // LayersCount still reads 2 with one layer left, so Layers.Count is the figure to use for
        // the real height after a removal.
        Assert.Equal(2, level.LevelDetails.LayersCount.Value);
        top.Cells[0].TileType = 'e'; // a removed layer no longer reaches the level
        Assert.Equal(12, level.CountCellsOfType('t'));
    }

    [Fact]
    public void WidthCountsOddLayersHalfACellOver()
    {
        var level = LevelWithLayers(2);
        // Layers without any tile have no right edge, and the answer is negative infinity, not
        // zero.
        Assert.Equal(float.NegativeInfinity, level.GetWidth());
        level[P(0, 4, 0)]!.TileType = 't';
        level[P(6, 1, 1)]!.TileType = 't';
        // The tile in column 6 ends at 7, and the half-cell shift of the odd layer makes that 7.5.
        Assert.Equal(7.5f, level.GetWidth());
    }

    [Fact]
    public void IterationRunsTopLayerFirstRowByRowAndCanBeRepeated()
    {
        var level = NewLevel();
        level.AddNewLayerToTop(2, 2, true);
        level.AddNewLayerToTop(2, 2, true);
        level[P(1, 0, 0)]!.TileType = 't';
        level[P(0, 1, 1)]!.TileType = 't';
        level[P(1, 1, 1)]!.TileType = 'g';

        var all = level.IterateFromTopToBottom(null);
        Vector3Int[] expected = [P(0, 0, 1), P(1, 0, 1), P(0, 1, 1), P(1, 1, 1), P(0, 0, 0), P(1, 0, 0), P(0, 1, 0), P(1, 1, 0)];
        Assert.Equal(expected, all.Select(c => c.Position));
        // The same sequence is enumerated a second time on purpose: an iterator that could run
        // only once would fail here.
        Assert.Equal(expected, all.Select(c => c.Position));
        Assert.Equal([P(0, 1, 1), P(1, 1, 1), P(1, 0, 0)], level.IterateFromTopToBottom(c => c.HasAnyTile).Select(c => c.Position));
    }

    [Fact]
    public void NameChangesMarkTheLevelDirty()
    {
        var level = NewLevel();
        level.Name = "a";
        level.IsDirty = false;
        level.Name = "a";
        Assert.False(level.IsDirty);
        level.Name = "b";
        Assert.True(level.IsDirty);
    }

    [Fact]
    public void DetailTextThatDoesNotParseIsLoggedAndInvalid()
    {
        var detail = new LevelDetails().LayersCount;
        var validity = new List<bool>();
        detail.IsValidChanged += validity.Add;
        using var log = Log.Capture();
        detail.SetValueFromString("abc");
        Assert.Equal((LogLevel.Error, "It's impossible to parse abc to int"), (log.Entries.Single().Level, log.Entries.Single().Message));
        Assert.False(detail.IsValid);
        // A failed parse marks the detail invalid but leaves its previous value, 1, in place.
        Assert.Equal(1, detail.Value);

        var values = new List<int>();
        detail.ValueChanged += values.Add;
        detail.SetValueFromString("40");
        Assert.Equal(15, detail.Value);
        // Listeners hear the raw 40 first and then the limited 15, so a handler must expect a
        // value out of range for a moment.
        Assert.Equal([40, 15], values);
        Assert.True(detail.IsValid);
        Assert.Equal([false, true], validity);
    }

    [Fact]
    public void DetailValidityFollowsItsPredicate()
    {
        // The predicate accepts even numbers, so 7 parses and lies in range yet is invalid.
        var detail = new LevelDetail(1, 1, 100, v => v % 2 == 0);
        detail.SetValueFromString("7");
        Assert.False(detail.IsValid);
        detail.SetValueFromString("8");
        Assert.True(detail.IsValid);
        // Equality goes by the values held: two separate default instances are equal until one
        // detail differs.
        Assert.True(new LevelDetails().Equals(new LevelDetails()));
        var other = new LevelDetails();
        other.TileIconsCount.Value = 4;
        Assert.False(new LevelDetails().Equals(other));
        Assert.False(new LevelDetails().Equals(null));
    }
}
