/*
 * Plays the jigsaw window with scripted touches, from dragging single pieces to the finish
 * sequence and the paid reward. OpenJigsaw seeds the random source, opens the window and waits for
 * the puzzle controller; Drag moves one piece and PlaceAll solves the whole puzzle with it.
 * Positions are canvas units around the screen's centre and are turned into pixels only for the
 * input. Many assertions depend on elapsed time, so the steps inside the helpers count towards the
 * snap, the finish panel and the returning hint.
 */
using System.Numerics;
using Orvco.UI;
using OrvFramework;
using OrvGame;
using OrvGame.SpliceGame;
using OrvGame.UI;
using Platform.Tweening;

namespace Game.Tests.MiniGames;

/// <summary>The jigsaw played through the real window with scripted touches: dragging, snapping, the finish and the reward.</summary>
public sealed class JigsawTests : IDisposable
{
    private const string Window = "UIManager/Canvas/UIGroup - Form/UISpliceGameForm";

    /// <summary>
    /// Frames of 1/60 s are fine enough to check both sides of a half-second flight or a
    /// three-second delay.
    /// </summary>
    private readonly GameHost _scope = new GameHost(frameSeconds: 1.0 / 60).StartToLobby(GameHost.ReportingOff);

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Still gives the form after the window has closed, which the closing test uses to inspect its
    /// sequence; HasUIForm is what tells whether the window is open.
    /// </summary>
    private SpliceGameForm Form => (SpliceGameForm)_scope.Windows.GetUIForm(UIPanelType.UISpliceGameForm)!;

    private PuzzleController Puzzle => Form.curPuzzleController!;

    /// <summary>
    /// Asks for activity in the hierarchy, so an element under a hidden parent counts as not shown.
    /// </summary>
    private bool Shown(string path) => _scope.Find($"{Window}/{path}")!.ActiveInHierarchy;

    private void OpenJigsaw(int seed = 1)
    {
        // The seed has to be set before opening, because the opening itself draws the template.
        Utility.Random.SetSeed(seed);
        _scope.Open(UIPanelType.UISpliceGameForm);
        // The controller is null at first, and reading Puzzle before it exists would fail.
        Assert.True(_scope.Host.StepUntil(() => Form.curPuzzleController != null, 60));
        _scope.Host.Step(2);
    }

    private Vector2 ScreenOf(Vector2 canvas) => RewardDialog.Screen(_scope, canvas);

    /// <summary>Presses on a piece's centre, drags it in steps to a canvas point and lets go there.</summary>
    private void Drag(PuzzlePiece piece, Vector2 to, bool release = true)
    {
        Vector2 from = piece.rectTransform!.AnchoredPosition;
        // The press gets a frame of its own so that the piece is grabbed at its centre before the
        // pointer starts to move.
        _scope.Host.Input.Press(ScreenOf(from));
        _scope.Host.Step();
        for (int i = 1; i <= 6; i++)
        {
            // Six equal parts of the way: i = 3 is the midpoint and i = 6 is exactly the
            // destination. A piece may snap at one of the steps between, before the finger
            // arrives.
            _scope.Host.Input.MoveTo(ScreenOf(Vector2.Lerp(from, to, i / 6f)));
            _scope.Host.Step();
        }

        // With release false the finger stays down, and the caller must let go before starting
        // another drag.
        if (release)
        {
            _scope.Host.Input.Release();
            _scope.Host.Step();
        }
    }

    private void PlaceAll()
    {
        foreach (PuzzlePiece piece in Puzzle.puzzlePieces)
        {
            Drag(piece, piece.target);
            // Longer than the half-second snap, so a piece has landed and been counted before the
            // next one is grabbed.
            _scope.Host.StepSeconds(0.6);
        }
    }

    [Fact]
    public void Every_template_comes_up_over_many_openings()
    {
        var seen = new int[SpliceGameForm.TemplateCount];
        // Seeded once, outside the loop: seeding before each opening would draw the same template
        // 60 times.
        Utility.Random.SetSeed(7);
        for (int i = 0; i < 60; i++)
        {
            _scope.Open(UIPanelType.UISpliceGameForm);
            seen[Form.TemplateIndex]++;
            _scope.Windows.CloseUIForm(UIPanelType.UISpliceGameForm);
            _scope.Host.Step();
        }

        // At least 1 shows that no template is unreachable, and at most 15 of 60 that none crowds
        // out the others.
        Assert.All(seen, n => Assert.InRange(n, 1, 15));
    }

    [Fact]
    public void A_dragged_piece_follows_the_finger_grows_and_flies_back_when_let_go_away_from_its_spot()
    {
        OpenJigsaw();
        PuzzlePiece piece = Puzzle.puzzlePieces[0];
        Vector2 start = piece.rectTransform!.AnchoredPosition;
        // Straight below the target by the snap range plus 60 units, so letting go there cannot
        // count as a hit.
        Vector2 away = piece.target + new Vector2(0, -piece.rangeAssert - 60);
        Drag(piece, away, release: false);

        // The piece lies under the finger, in canvas units with y up.
        Assert.True(Vector2.Distance(away, piece.rectTransform.AnchoredPosition) < 1f, $"{piece.rectTransform.AnchoredPosition} vs {away}");
        Assert.False(Shown("OperationTips"));
        _scope.Host.StepSeconds(0.5);
        Assert.Equal(PuzzlePiece.GrabScale, piece.Object.Placement.LocalScale.X, 2);

        _scope.Host.Input.Release();
        _scope.Host.StepSeconds(0.55);
        Assert.True(Vector2.Distance(start, piece.rectTransform.AnchoredPosition) < 0.5f);
        Assert.Equal(1f, piece.Object.Placement.LocalScale.X, 2);
        Assert.False(piece.IsSuccess);
        Assert.Equal(0, Puzzle.reachCount);

        // The hint returns 15 s after the last release, not before.
        _scope.Host.StepSeconds(14);
        // 0.55 s and 14 s make 14.55 s since the release, just short of 15; the next 1.2 s bring
        // it to 15.75.
        Assert.False(Shown("OperationTips"));
        _scope.Host.StepSeconds(1.2);
        Assert.True(Shown("OperationTips"));
    }

    [Fact]
    public void A_piece_brought_within_range_snaps_in_half_a_second_counts_once_and_then_ignores_the_pointer()
    {
        OpenJigsaw();
        PuzzlePiece piece = Puzzle.puzzlePieces[4];
        // Aims 0.6 of the snap range to the side, so the piece is near enough to snap but off its
        // spot; reaching the exact target later must be the snap's doing.
        Drag(piece, piece.target + new Vector2(piece.rangeAssert * 0.6f, 0), release: false);

        // It snapped while still held: the finger no longer moves it.
        Assert.False(piece.isDrag);
        // Half way through the flight the piece does not yet count as placed; success comes with
        // the arrival, seen at 0.55 s.
        _scope.Host.StepSeconds(0.25);
        Assert.False(piece.IsSuccess);
        _scope.Host.StepSeconds(0.3);
        Assert.True(piece.IsSuccess);
        Assert.Equal(piece.target, piece.rectTransform!.AnchoredPosition);
        _scope.Host.Input.Release();
        _scope.Host.Step();

        // Tries to pull the placed piece far away. It must stay put, and the count must remain 1.
        Drag(piece, piece.target + new Vector2(300, -300));
        _scope.Host.StepSeconds(0.6);
        Assert.Equal(piece.target, piece.rectTransform.AnchoredPosition);
        Assert.Equal(1, Puzzle.reachCount);
    }

    [Fact]
    public void The_finished_puzzle_fades_in_the_picture_brings_the_panel_and_pays_a_reward_once()
    {
        OpenJigsaw(seed: 3);
        double before = _scope.Money.Data;
        PlaceAll();

        _scope.Host.StepSeconds(0.25);
        Assert.True(Puzzle.IsComplete);
        Assert.Equal(9, Puzzle.reachCount);
        Assert.True(Puzzle.fullPic!.Object.ActiveSelf);
        Assert.Equal(1f, Puzzle.fullPic.Color.A, 2);
        // Board and tray leave together: the finish panel comes in over the bare background.
        Assert.False(Shown("SplicePanel/Frame/Board"));
        Assert.False(Shown("SplicePanel/Frame/Tray"));
        Assert.False(Shown("OperationTips"));
        Assert.Equal(1, _scope.Played("Winner"));

        // The last piece arrived about 0.35 s ago; the panel is in place 3 s after that.
        _scope.Host.StepSeconds(2.5);
        // About 0.35 + 2.5 = 2.85 s after the arrival the panel is still on its way; 0.2 s later,
        // at 3.05 s, it must stand at y 0.
        Assert.NotEqual(0f, Form.finishPanel!.AnchoredPosition.Y);
        _scope.Host.StepSeconds(0.2);
        Assert.Equal(0f, Form.finishPanel.AnchoredPosition.Y, 1);
        Assert.Equal(Form.splicePanelMoveY, Form.splicePanel!.AnchoredPosition.Y, 1);
        Assert.Equal(1, _scope.Played("Winner_2"));
        Assert.True(Shown("SplicePanel/BgParticle"));

        // The hint stays hidden after the finish.
        _scope.Host.StepSeconds(16);
        Assert.False(Shown("OperationTips"));

        _scope.Click($"{Window}/FinishPanel/Ok");
        _scope.Host.StepSeconds(0.6);
        Assert.Equal(SpliceGameForm.Title, RewardDialog.Title(_scope));
        int reward = RewardDialog.Amount(_scope);
        Assert.InRange(reward, 15_000, 19_999);
        RewardDialog.Take(_scope);

        Assert.Equal(before + reward, _scope.Money.Data);
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.UISpliceGameForm));
    }

    [Fact]
    public void The_double_reward_pays_twice_after_an_ad_and_a_failed_ad_leaves_the_panel_to_draw_anew()
    {
        OpenJigsaw(seed: 5);
        PlaceAll();
        _scope.Host.StepSeconds(3);
        double before = _scope.Money.Data;

        // An ad right after another answers 失败: nothing is paid and the window stays.
        _scope.Ask(OrvGame.AD.EADPos.小游戏_不合理双倍奖励);
        _scope.Click($"{Window}/FinishPanel/Ok");
        int first = RewardDialog.Amount(_scope);
        RewardDialog.Double(_scope);
        Assert.Equal(before, _scope.Money.Data);
        Assert.True(_scope.Windows.HasUIForm(UIPanelType.UISpliceGameForm));
        // After a failed ad the dialog is gone but the finish panel remains, so Ok has to be
        // pressed again for another offer.
        Assert.False(RewardDialog.IsOpen(_scope));

        _scope.Host.StepSeconds(1.2);
        _scope.Click($"{Window}/FinishPanel/Ok");
        // Read anew because the second dialog makes its own draw; the payment must be twice this
        // amount, not twice the first.
        int second = RewardDialog.Amount(_scope);
        RewardDialog.Double(_scope);
        Assert.Equal(before + 2 * second, _scope.Money.Data);
        // Twice the single range of 15,000 to 19,999.
        Assert.InRange(2 * second, 30_000, 39_998);
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.UISpliceGameForm));
        _ = first;
    }

    [Fact]
    public void Closing_during_the_finish_stops_its_sound_and_sequence_and_the_next_opening_starts_clean()
    {
        OpenJigsaw(seed: 9);
        PlaceAll();
        double before = _scope.Money.Data;
        // Closes 0.6 s after the last drag, while the finish sequence is still running, so there
        // is something to stop.
        _scope.Windows.CloseUIForm(UIPanelType.UISpliceGameForm);
        _scope.Host.Step();
        Assert.False(Form.sequence.IsActive);
        Assert.Null(Form.audioObject);

        OpenJigsaw(seed: 10);
        // Four seconds outlast the three-second finish, so a sequence left over from the closed
        // round would have moved the panels by now.
        _scope.Host.StepSeconds(4);
        Assert.Equal(0f, Form.splicePanel!.AnchoredPosition.Y);
        Assert.False(Shown("FinishPanel"));
        Assert.True(Shown("OperationTips"));
        Assert.Equal(0, Puzzle.reachCount);
        // One child means that the earlier puzzle was removed and the new one does not lie on top
        // of it.
        Assert.Single(_scope.Find($"{Window}/SplicePanel/PrefabParent")!.Children);
        Assert.Equal(before, _scope.Money.Data);
    }
}
