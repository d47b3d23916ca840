/*
 * Plays the merge board with pointer drags in an `EndgameLevel` and checks which unit ends on
 * which cell. Most tests start from `Board`, which gathers a crowd and rearranges it into the
 * cells asked for, where index i means row i / 5 and column i % 5. A drop is decided only when the
 * unit's settle move ends, so tests step time between the release and their checks. A unit's `id`
 * is its level counted from zero.
 */
using System.Numerics;
using Strider;
using troopway.managers;
using Troopway.Platform;

namespace Troopway.Tests.Endgame;

/// <summary>
/// In a merge the unit on the target cell stays and the dragged one is deactivated and leaves
/// `playersList`. The length of that list therefore tells a merge from a move or a return.
/// </summary>
public sealed class MergeBoardTests
{
    /// <summary>Units of the given levels settled on the board in row order (-1 leaves a cell empty).</summary>
    static EndgameLevel Board(int level, params int[] cells)
    {
        var w = new EndgameLevel(level);
        var levels = cells.Where(c => c >= 0).ToArray();
        var units = w.Crowd(levels);
        // The gathering fills the first cells in row order, each with a unit by where it stood; move the units to the cells asked for.
        w.Gather(units);
        // Counts units, while i counts cells, because empty cells have no unit. For cells 0, -1, 0
        // the third cell takes `units[1]`.
        int k = 0;
        var board = w.Board;
        var placed = new List<(MergeGrid cell, GameObject unit)>();
        for (int i = 0; i < cells.Length; i++)
        {
            if (cells[i] < 0) continue;
            var unit = units[k++].GameObject;
            // `Single` throws if the unit stands on no cell or on two, so a failed gathering shows
            // up here and not later in a test.
            var from = board.rows.SelectMany(r => r.grids).Single(g => g.character == unit);
            placed.Add((w.Cell(i / 5, i % 5), from.RemoveCharacter()!));
        }
        // A second pass, because a wanted cell may still hold another unit until every unit has
        // been lifted off.
        foreach (var (cell, unit) in placed) cell.AddCharacter(unit);
        // Lets the placed units come to rest before a test starts to drag them.
        w.StepSeconds(0.3f);
        return w;
    }

    static void Drag(EndgameLevel w, Vector2 from, Vector2 to) => w.Script.Drag(from, to, 0.4f);

    [Fact]
    public void TheBoardLaysItsCellsTwoApartAroundItsCentre()
    {
        using var w = new EndgameLevel();
        // Columns run along x and rows along z: cell (0,0) is at (-4, 0, -4), cell (2,2) at the
        // centre and cell (4,4) at (4, 0, 4).
        for (int r = 0; r < 5; r++)
            for (int c = 0; c < 5; c++)
                Assert.Equal(new Vector3(-4f + 2f * c, 0f, 2f * r - 4f), w.Cell(r, c).Transform.LocalPosition);
        // A fresh level already shows the board, with the hint and the highlights hidden.
        Assert.True(w.Board.board!.ActiveSelf);
        Assert.False(w.Board.tut!.ActiveSelf);
        Assert.All(w.Board.rows, r => Assert.All(r.grids, g => Assert.False(g.hl_mesh!.GameObject.ActiveSelf)));
    }

    [Fact]
    public void DroppingOnTheSameLevelMergesAfterTheSettle()
    {
        using var w = Board(1, 2, 2, 0);
        int count = w.Manager.playersList.Count;
        var source = w.Cell(0, 0);
        var target = w.Cell(0, 1);
        var dragged = source.playerController!;
        var kept = target.playerController!;
        Drag(w, w.Screen(source), w.Screen(target));
        // Decided when the settle move ends, not at the release.
        Assert.True(dragged.GameObject.ActiveSelf);
        Assert.Equal(2, kept.id);
        // Long enough for the settle move to end; from here on the merge must have happened.
        w.StepSeconds(0.16f);
        Assert.False(dragged.GameObject.ActiveSelf);
        Assert.Equal(3, kept.id);
        Assert.Same(kept, target.playerController);
        Assert.False(source.hasCharacter);
        Assert.Null(source.character);
        // Two units became one, and the level-0 unit on the third cell is untouched.
        Assert.Equal(count - 1, w.Manager.playersList.Count);
        Assert.DoesNotContain(dragged, w.Manager.playersList);
    }

    [Fact]
    public void DroppingOnAnotherLevelSendsTheUnitBackToItsCell()
    {
        using var w = Board(1, 2, 3);
        var source = w.Cell(0, 0);
        var target = w.Cell(0, 1);
        var dragged = source.playerController!;
        w.Script.Drag(w.Screen(source), w.Screen(target), 0.4f, release: false);
        Assert.True(target.hl_mesh!.GameObject.ActiveSelf);
        // `obj` is what the drag moves: it leaves the cell while the unit still belongs to
        // `source`.
        Assert.True(Vector3.Distance(source.obj!.Position, source.Transform.Position) > 1f);
        w.Finger.Release();
        w.StepSeconds(0.25f);
        Assert.True(source.hasCharacter);
        Assert.Same(dragged, source.playerController);
        Assert.Equal(2, dragged.id);
        Assert.Equal(3, target.playerController!.id);
        // The carrier and the unit are checked separately, since an offset left on either would
        // show the unit beside its cell.
        Assert.True(source.obj.LocalPosition.Length() < 1e-3f);
        Assert.True(dragged.Transform.LocalPosition.Length() < 1e-3f);
        Assert.False(target.hl_mesh.GameObject.ActiveSelf);
        Assert.Equal(2, w.Manager.playersList.Count);
    }

    [Fact]
    public void ReleasingBesideTheBoardLandsOnTheHighlightedCell()
    {
        using var w = Board(1, 0, 1);
        var source = w.Cell(0, 0);
        var edge = w.Cell(2, 4);
        // Taken before the drag, because `source` no longer holds this unit afterwards.
        var dragged = source.playerController!;
        // Beside the last column: no cell under the finger, the ground under it is nearest that cell.
        var beside = w.Screen(edge.Transform.Position + new Vector3(2.6f, 0f, 0f));
        w.Script.Drag(w.Screen(source), beside, 0.5f, release: false);
        // Read while the finger is still down. The cell highlighted now has to be the one the unit
        // lands on after the release.
        Assert.Same(edge, w.Board.hlGrid);
        Assert.True(edge.hl_mesh!.GameObject.ActiveSelf);
        w.Finger.Release();
        w.StepSeconds(0.2f);
        Assert.Same(dragged, edge.playerController);
        // A move onto an empty cell frees the source cell without removing a unit.
        Assert.False(source.hasCharacter);
        Assert.True(Vector3.Distance(edge.Transform.Position, dragged.Transform.Position) < 1e-3f);
        Assert.False(edge.hl_mesh.GameObject.ActiveSelf);
    }

    [Fact]
    public void DroppingAUnitBackOnItsOwnCellSettlesItWithoutMerging()
    {
        using var w = Board(1, 4, 4);
        var source = w.Cell(0, 0);
        var dragged = source.playerController!;
        w.Script.Drag(w.Screen(source), w.Screen(w.Cell(1, 0)), 0.3f, release: false);
        // The second leg starts where the first one left the finger, which was not lifted, so the
        // unit goes out and comes back before its drop.
        w.Script.Drag(w.Finger.Position, w.Screen(source), 0.3f);
        w.StepSeconds(0.2f);
        Assert.Same(dragged, source.playerController);
        Assert.True(dragged.GameObject.ActiveSelf);
        // The cell under the drop holds a unit of the same level, but it is the dragged unit
        // itself, so nothing may merge.
        Assert.Equal(4, dragged.id);
        Assert.Equal(2, w.Manager.playersList.Count);
        Assert.Equal(Quaternion.Identity, dragged.Transform.Rotation);
    }

    [Fact]
    public void TwoUnitsOfTheTopLevelMergeIntoOneOfTheTopLevel()
    {
        // Ids start at zero, so the highest one is the number of levels less one.
        int top = Troopway.Content.GameConfigBuilder.HeroLevels - 1;
        using var w = Board(1, top, top);
        var kept = w.Cell(0, 1).playerController!;
        Drag(w, w.Screen(w.Cell(0, 0)), w.Screen(w.Cell(0, 1)));
        w.StepSeconds(0.2f);
        // The dragged unit is used up as in other merges, but the kept one's id has no higher
        // level to go to and stays.
        Assert.Equal(top, kept.id);
        Assert.Single(w.Manager.playersList);
        Assert.False(w.Cell(0, 0).hasCharacter);
    }

    [Fact]
    public void APressOffTheUnitsStartsNoDrag()
    {
        using var w = Board(1, 0, -1, 0);
        // Presses on the empty cell and moves over an occupied one, so passing over a unit must
        // not pick it up either.
        w.Script.Drag(w.Screen(w.Cell(0, 1)), w.Screen(w.Cell(0, 2)), 0.3f, release: false);
        // Checked before the release, while a drag that had started would still be on record.
        Assert.Null(w.Board.fromGrid);
        w.Finger.Release();
        w.Step();
        Assert.True(w.Cell(0, 0).hasCharacter && w.Cell(0, 2).hasCharacter);
    }

    // Cells given as row * 5 + column are left empty; the rest hold level-0 units.
    [Theory]
    [InlineData(new[] { 7, 23 }, 3, new[] { 7, 23 })]
    [InlineData(new[] { 3, 9, 12, 20 }, 3, new[] { 3, 9, 12 })]
    [InlineData(new int[0], 1, new int[0])]
    public void BoughtUnitsTakeTheFirstFreeCellsInRowOrder(int[] free, int bought, int[] filled)
    {
        // Turns the free list into the layout for `Board`: with 7 and 23 free, those two entries
        // are -1 and the other 23 are level 0.
        var cells = Enumerable.Range(0, 25).Select(i => free.Contains(i) ? -1 : 0).ToArray();
        using var w = Board(1, cells);
        int before = w.Manager.playersList.Count;
        w.Board.SpawnCharacters(bought);
        // Counts the cells filled, not the units bought. On a full board one purchase adds
        // nothing, and four free cells with three bought leave the last one, 20, empty.
        Assert.Equal(before + filled.Length, w.Manager.playersList.Count);
        w.StepSeconds(0.3f);
        foreach (var i in free)
        {
            var cell = w.Cell(i / 5, i % 5);
            Assert.Equal(filled.Contains(i), cell.hasCharacter);
            if (!cell.hasCharacter) continue;
            var unit = cell.playerController!;
            // A bought unit's level comes from the profile's current skin, not from its neighbours
            // on the board.
            Assert.Equal(w.Data.userData.CurrentSkinId, unit.id);
            // Units on the board have their `CharacterController` switched off and must still read
            // as grounded.
            Assert.False(unit.Character.CharacterController!.Enabled);
            Assert.True(unit.Character.IsGrounded);
            Assert.True(Vector3.Distance(cell.Transform.Position, unit.Transform.Position) < 1e-3f);
        }
    }

    [Fact]
    public void ABoughtUnitNeverLandsOnACellAUnitIsStillSettlingOn()
    {
        using var w = Board(1, 5, -1);
        var source = w.Cell(0, 0);
        var target = w.Cell(0, 1);
        // No time is stepped after the release, so the purchase below falls in the middle of the
        // settle move.
        Drag(w, w.Screen(source), w.Screen(target));
        // The level-5 unit is on its way onto the cell: the purchase goes to the next free one.
        w.Board.SpawnCharacters(1);
        w.StepSeconds(0.3f);
        Assert.Equal(5, target.playerController!.id);
        // The source cell counts as free from the release on, and being first in row order it
        // receives the bought unit.
        Assert.True(source.hasCharacter);
        Assert.Equal(0, source.playerController!.id);
        Assert.Equal(2, w.Manager.playersList.Count);
    }

    [Fact]
    public void OnTheFirstLevelTheFirstMergeHidesTheHintAndShowsTheReadyButton()
    {
        // Levels count from zero, so this is the first one, the only one here that shows the hint.
        using var w = new EndgameLevel(level: 0);
        w.Gather(w.Crowd(0, 0, 0));
        Assert.True(w.Board.tut!.ActiveSelf);
        // The ready button stays hidden until the player has merged once.
        Assert.False(w.Ui.readyBtn!.ActiveSelf);
        Drag(w, w.Screen(w.Cell(0, 1)), w.Screen(w.Cell(0, 0)));
        w.StepSeconds(0.2f);
        Assert.False(w.Board.tut.ActiveSelf);
        Assert.True(w.Ui.readyBtn.ActiveSelf);
        Assert.Equal(1, w.Cell(0, 0).playerController!.id);
    }

    [Fact]
    public void LaterLevelsNeverShowTheHint()
    {
        using var w = new EndgameLevel(level: 2);
        w.Gather(w.Crowd(0, 0));
        Assert.False(w.Board.tut!.ActiveSelf);
        // Without the hint the ready button is there as soon as the crowd has gathered, and a
        // merge changes neither.
        Assert.True(w.Ui.readyBtn!.ActiveSelf);
        Drag(w, w.Screen(w.Cell(0, 1)), w.Screen(w.Cell(0, 0)));
        w.StepSeconds(0.2f);
        Assert.False(w.Board.tut.ActiveSelf);
        Assert.True(w.Ui.readyBtn.ActiveSelf);
    }

    [Fact]
    public void TheBuyButtonAddsAUnitToTheBoard()
    {
        using var w = new EndgameLevel(level: 2);
        w.Gather(w.Crowd(0, 0));
        var buy = w.Ui.buyBtn!;
        Assert.True(buy.GameObject.ActiveSelf);
        Assert.True(w.Ui.BuyShowsGold);
        // Taps the button's place on the screen instead of calling its handler, so the pointer
        // path is covered too.
        var rect = buy.GetComponent<Troopway.Platform.UI.UiRect>()!.ScreenRect;
        w.Script.Tap(rect.Center);
        w.StepSeconds(0.3f);
        Assert.Equal(3, w.Manager.playersList.Count);
        // Two units fill the first two cells, so the third is the next free one. The tap itself
        // must not have begun a drag.
        Assert.True(w.Cell(0, 2).hasCharacter);
        Assert.Null(w.Board.fromGrid);
    }

    [Fact]
    public void ReleaseHidesTheBoardAndItsHighlight()
    {
        using var w = Board(1, 0, 1);
        w.Script.Drag(w.Screen(w.Cell(0, 0)), w.Screen(w.Cell(1, 1)), 0.3f, release: false);
        Assert.True(w.Cell(1, 1).hl_mesh!.GameObject.ActiveSelf);
        // Called in the middle of a drag. The checks that follow step no time, so the board, the
        // highlight and the drag must all be gone at once.
        w.Endgame.SetFormation();
        Assert.False(w.Board.board!.ActiveSelf);
        Assert.False(w.Cell(1, 1).hl_mesh!.GameObject.ActiveSelf);
        Assert.Null(w.Board.fromGrid);
        w.Finger.Release();
        w.StepSeconds(0.6f);
        // The late release must neither merge nor lose the unit that was in the air, and it has to
        // join the battle state like the other.
        Assert.Equal(2, w.Manager.playersList.Count);
        Assert.All(w.Manager.playersList, u => Assert.Equal(State.EndgameJoystick, u.state));
    }
}
