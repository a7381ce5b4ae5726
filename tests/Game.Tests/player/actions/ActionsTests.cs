/*
 * Runs action assets on the cat and checks where it ends up, how long that takes and what the undo
 * restores. Action creates and configures an asset, and Run starts it with its own completion and
 * steps frames until that arrives. Tests that undo something call PlayCard before the action, so
 * that there is a card group for the undo step. The turn must then end, either through the cat's
 * own completion action or through EndTurn, and the static rewindAvailable flag must come up
 * before Rewind is called.
 */
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class ActionsTests : PlayerTest
{
    /// <summary>
    /// The setup runs after the asset is created and before any test acts on it; without one the
    /// action keeps its default field values, as the empty chain below does.
    /// </summary>
    static T Action<T>(Action<T>? setup = null) where T : ActionBase, new()
    {
        var a = DataAsset.Create<T>();
        a.name = typeof(T).Name;
        setup?.Invoke(a);
        return a;
    }

    /// <summary>Runs an action on the cat and steps until its completion (or its finished flag) comes; returns the seconds taken.</summary>
    float Run(ActionBase action, bool instant = false, bool waitForFlag = false)
    {
        bool done = false;
        var complete = new OnCompleteAction();
        complete.AddListener(() => done = true);
        float start = Time.time;
        action.Act(cat.gameObject, complete, instant);
        // Until gives up after ten seconds, so an action that never completes fails here. Time
        // moves in whole frames, so callers compare the returned seconds with a margin.
        Assert.True(Until(() => waitForFlag ? action.IsComplete(cat.gameObject) : done, 10f));
        return Time.time - start;
    }

    /// <summary>
    /// The heading turns the vector first: [0, 2] at 90 degrees runs along +x, so a block at [2, 0]
    /// stops the cat at [1, 0]. A vector of [1, 1] is a single diagonal step with no cell in
    /// between, so a blocked end leaves the cat where it stood.
    /// </summary>
    public static TheoryData<float[], float, int[][], float[]> Moves => new()
    {
        // movement vector (sideways, forward), the cat's heading, blocked cells [x, z], where it stops
        { [0, 2], 0, [], [0, 0, 2] },
        { [0, 2], 0, [[0, 2]], [0, 0, 1] },
        { [0, 2], 0, [[0, 1]], [0, 0, 0] },
        { [0, 2], 90, [[2, 0]], [1, 0, 0] },
        { [1, 1], 0, [], [1, 0, 1] },
        { [1, 1], 0, [[1, 1]], [0, 0, 0] },
        { [0, 3], 180, [[0, -3]], [0, 0, -2] },
        // one past the end is tested too: a blocked cell there leaves the move on its rounded end
        { [0, 2], 0, [[0, 3]], [0, 0, 2] },
        // the start cell blocked: the search goes on past it and still stops before the next blocked cell
        { [0, 2], 0, [[0, 0], [0, 2]], [0, 0, 1] },
        { [0, 2], 0, [[0, 0], [0, 1]], [0, 0, 0] },
        { [0, 2], 0, [[0, 0]], [0, 0, 2] },
    };

    /// <summary>
    /// Rows in which the cat cannot move at all still have to complete, since Run waits for the
    /// completion.
    /// </summary>
    [Theory, MemberData(nameof(Moves))]
    public void A_move_stops_on_the_last_valid_cell_before_the_first_blocked_one(float[] vector, float heading, int[][] blocked, float[] end)
    {
        Block(blocked);
        cat.transform.rotation = Quat.Euler(0, heading, 0);
        var move = Action<MoveAction>(m => { m.movementVector = new Vector2(vector[0], vector[1]); m.actionDuration = 0.3f; });

        Run(move);

        AssertNear(new Vector3(end[0], end[1], end[2]), cat.transform.position);
        Assert.True(move.IsComplete(cat.gameObject));
    }

    [Fact]
    public void A_free_move_keeps_its_exact_end_off_the_grid_and_an_instant_one_ends_on_the_rounded_cell()
    {
        var move = Action<MoveAction>(m => { m.movementVector = new Vector2(0, 2); m.actionDuration = 0.2f; });
        cat.transform.rotation = Quat.Euler(0, 30, 0);
        Run(move);
        // Two units at 30 degrees: x is 2 sin 30 = 1 and z is 2 cos 30 = 1.732.
        AssertNear(new Vector3(1, 0, 1.732f), cat.transform.position);

        // Only the position is reset. The heading stays at 30 degrees, so the instant move aims at
        // the same point and rounds 1.732 to 2.
        cat.transform.position = Vector3.Zero;
        Run(move, instant: true);
        Assert.Equal(new Vector3(1, 0, 2), cat.transform.position);
    }

    [Fact]
    public void A_move_is_undone_back_to_its_start_in_a_third_of_its_time()
    {
        var move = Action<MoveAction>(m => { m.movementVector = new Vector2(0, 2); m.actionDuration = 0.6f; });
        PlayCard();
        // Passing the cat's own completion action lets the end of the move end the player's turn,
        // so no EndTurn call is needed before the rewind becomes available.
        move.Act(cat.gameObject, cat.onPlayerTurnAction, false);
        Assert.True(Until(() => RewindStack.rewindAvailable));
        Assert.Equal(new Vector3(0, 0, 2), cat.transform.position);

        float start = Time.time;
        Rewind();

        Assert.Equal(Vector3.Zero, cat.transform.position);
        // A third of 0.6 s is 0.2 s; the upper bound leaves room for the extra frames around the
        // undo.
        Assert.InRange(Time.time - start, 0.2f, 0.3f);
    }

    [Fact]
    public void A_move_without_duration_stays_put_yet_registers_its_undo_and_completes_at_once()
    {
        var move = Action<MoveAction>(m => { m.movementVector = new Vector2(0, 2); m.actionDuration = 0f; });
        PlayCard();
        bool done = false;
        var complete = new OnCompleteAction();
        complete.AddListener(() => done = true);

        move.Act(cat.gameObject, complete, false);

        // No frame has been stepped since Act, so the completion was raised inside the call.
        Assert.True(done);
        Assert.Equal(Vector3.Zero, cat.transform.position);
        Assert.Equal(0f, cat.PlayerAnimator!.animator!.GetFloat("Speed"));
        core.Game.EndTurn(false);
        Assert.True(Until(() => RewindStack.rewindAvailable));
        // The action did not move the cat, so it is moved by hand; otherwise the rewind would have
        // nothing visible to restore.
        cat.transform.position = new Vector3(0, 0, 2);
        Rewind();
        Assert.Equal(Vector3.Zero, cat.transform.position);
    }

    [Fact]
    public void The_walk_animation_stops_in_the_first_step_past_85_percent_of_the_move()
    {
        // One cell in one second makes the cat's z equal to the finished fraction of the move, so
        // 0.85 can be compared with z directly.
        var move = Action<MoveAction>(m => { m.movementVector = new Vector2(0, 1); m.actionDuration = 1f; });
        var animator = cat.PlayerAnimator!.animator!;
        var steps = new List<(float z, float speed)>();
        bool done = false;
        var complete = new OnCompleteAction();
        complete.AddListener(() => done = true);
        move.Act(cat.gameObject, complete, false);
        while (!done)
        {
            // The sample is taken before the frame is stepped, so the first entry is the state
            // straight after Act.
            steps.Add((cat.transform.position.Z, animator.GetFloat("Speed")));
            Frame();
        }
        // Finds the first sample with the walk stopped. Requiring z above 0.85 there and at most
        // 0.85 one sample earlier pins the stop to a single step.
        int firstStopped = steps.FindIndex(s => s.speed == 0f);
        Assert.True(steps[firstStopped].z > 0.85f);
        Assert.True(steps[firstStopped - 1].z <= 0.85f);
    }

    /// <summary>
    /// The two cases reach the undo differently: the turn takes its registered step off the rewind
    /// stack, while the move calls its reverse routine directly with a start and an end.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Undoing_a_move_or_a_turn_with_skip_restores_at_once_and_leaves_the_walk_stopped(bool turn)
    {
        var animator = cat.PlayerAnimator!.animator!;
        var done = new OnCompleteAction();
        bool completed = false;
        done.AddListener(() => completed = true);
        if (turn)
        {
            var rotate = Action<RotateAction>(r => { r.rotation = new Vector3(0, 90, 0); r.actionDuration = 0.3f; });
            PlayCard();
            Run(rotate);
            Assert.Equal(90f, Quat.ToEuler(cat.transform.rotation).Y, 1);
            // the turn's registered undo step, run as the stack would but skipping
            var (_, group) = core.Rewind.PopCardStack();
            // Both Single calls also check the recording: one entry for the cat, holding one undo
            // step.
            var step = group.actionsThisTrun!.actionList.Single(kv => kv.Key == cat.gameObject).Value.Single();
            step.rewindAction(cat.gameObject, done, true);
            Assert.Equal(0f, Quat.Angle(Quaternion.Identity, cat.transform.rotation), 1);
        }
        else
        {
            var move = Action<MoveAction>(m => m.actionDuration = 0.3f);
            cat.transform.position = new Vector3(0, 0, 2);
            Frame(move.MoveActionReverseInternal(cat.gameObject, new Vector3(0, 0, 2), Vector3.Zero, done, true));
            Assert.Equal(Vector3.Zero, cat.transform.position);
        }
        Frame();
        Assert.True(completed);
        Assert.Equal(0f, animator.GetFloat("Speed"));
    }

    /// <summary>
    /// Steps frames until the task ends, for at most 5 s. A failed task also counts as completed,
    /// so GetResult is called to rethrow its exception into the test.
    /// </summary>
    static void Frame(Task task)
    {
        Assert.True(EngineRuntime.StepUntil(() => task.IsCompleted, 5f, Dt));
        task.GetAwaiter().GetResult();
    }

    [Fact]
    public void A_wait_completes_after_its_duration_and_its_undo_waits_a_third()
    {
        var wait = Action<WaitAction>(w => w.waitDuration = 1.5f);
        PlayCard();
        Assert.Equal(1.5f, Run(wait), 0.05f);
        // Run used its own completion rather than the cat's, so the turn has to be ended by hand
        // before a rewind is offered.
        core.Game.EndTurn(false);
        Assert.True(Until(() => RewindStack.rewindAvailable));

        float start = Time.time;
        Rewind();
        Assert.InRange(Time.time - start, 0.5f, 0.6f);
    }

    [Theory]
    [InlineData("utility")]
    [InlineData("attack")]
    [InlineData("curve move")]
    public void Timed_actions_without_an_undo_raise_their_completion_when_they_finish(string kind)
    {
        // All three are set up to last about 0.5 s, so they must be unfinished at 0.4 s and done
        // at 0.55 s. For the curve, moveSpeed acts as seconds per unit of length: 1 unit times
        // 0.5.
        ActionDefinition action = kind switch
        {
            "utility" => Action<UtilityAction>(a => a.actionDuration = 0.5f),
            "attack" => Action<AttackAction>(a => a.actionDuration = 0.5f),
            _ => Action<BezierMoveAction>(b => { b.endLocalPosition = new Vector3(0, 0, 1); b.moveSpeed = 0.5f; }),
        };
        bool done = false;
        var complete = new OnCompleteAction();
        complete.AddListener(() => done = true);

        action.Act(cat.gameObject, complete, false);
        Assert.False(action.IsComplete(cat.gameObject));
        Seconds(0.4f);
        Assert.False(done);
        Seconds(0.15f);

        Assert.True(action.IsComplete(cat.gameObject));
        Assert.True(done);
    }

    [Fact]
    public void A_chain_completes_only_after_every_member_finished_and_an_empty_chain_at_once()
    {
        var move = Action<MoveAction>(m => { m.movementVector = new Vector2(0, 1); m.actionDuration = 0.3f; });
        var wait = Action<WaitAction>(w => w.waitDuration = 0.5f);
        var curve = Action<BezierMoveAction>(b => { b.endLocalPosition = new Vector3(1, 0, 1); b.moveSpeed = 0.2f; });
        var chain = Action<ChainedAction>(c => c.actions = [move, curve, wait]);

        float seconds = Run(chain);

        // The members run one after another, so their times add up. The curve covers √2 units at
        // 0.2 s each, which is 0.28 s, and the total is 1.08 s. The extra 0.15 s allows for the
        // frames lost between members.
        Assert.InRange(seconds, 0.3f + 0.28f + 0.5f, 0.3f + 0.28f + 0.5f + 0.15f);
        Assert.True(chain.IsComplete(cat.gameObject));
        // The curve's end is relative to where the move left the cat: (0, 0, 1) plus (1, 0, 1).
        AssertNear(new Vector3(1, 0, 2), cat.transform.position);

        var empty = Action<ChainedAction>();
        bool done = false;
        var complete = new OnCompleteAction();
        complete.AddListener(() => done = true);
        empty.Act(cat.gameObject, complete, false);
        // With no members there is nothing to wait for, and the completion comes before Act
        // returns.
        Assert.True(done);
    }

    [Fact]
    public void Every_shipped_action_runs_on_the_cat_and_its_rewind_brings_the_cat_back()
    {
        var actions = Resources.LoadAll<ActionBase>("Actions");
        // Without this check an empty folder would let the loop pass without testing anything.
        Assert.NotEmpty(actions);
        foreach (var action in actions)
        {
            PlayCard();
            action.Act(cat.gameObject, cat.onPlayerTurnAction, false);
            // The action's name is the failure message, so a failing run tells which asset did not
            // finish. The cat is back at the origin after each pass, which is where the next
            // action expects it.
            Assert.True(Until(() => RewindStack.rewindAvailable), action.name);
            Rewind();
            AssertNear(Vector3.Zero, cat.transform.position);
            Assert.Equal(0f, Quat.Angle(Quaternion.Identity, cat.transform.rotation), 1);
        }
    }

    [Fact]
    public void A_grid_definition_lays_out_its_cells_and_resets_them_for_a_new_type()
    {
        var grid = new GridDefinition();
        // Cells are stored row by row, five to a row: index 7 is row 1, column 2, and index 12 is
        // row 2, column 2. Each number is printed with a space after it, and each row ends in a
        // line break.
        grid.cellArray[7] = (int)GridDefinition.ECellType.END_UP;
        grid.cellArray[12] = (int)GridDefinition.ECellType.START;
        string text = grid.GetCellContents();
        Assert.Equal("0 0 0 0 0 \n0 0 4 0 0 \n0 0 1 0 0 \n0 0 0 0 0 \n0 0 0 0 0 \n", text);

        // Widths set by hand survive the change to Five, which then allocates 7 × 5 = 35 cells.
        // The change to Three puts both sizes back, to 3 × 3 inside 5 × 5, and clears the cells.
        grid.GRID_WIDTH = grid.INTERNAL_GRID_WIDTH = 7;
        grid.SetNewGridCellPropertis(EGridType.Five);
        Assert.Equal(7, grid.INTERNAL_GRID_WIDTH);
        Assert.Equal(35, grid.cellArray.Length);
        grid.SetNewGridCellPropertis(EGridType.Three);
        Assert.Equal((3, 3, 5, 5), (grid.GRID_WIDTH, grid.GRID_HEIGHT, grid.INTERNAL_GRID_WIDTH, grid.INTERNAL_GRID_HEIGHT));
        Assert.All(grid.cellArray, c => Assert.Equal(0, c));
        Assert.Equal("", new GridDefinition { cellArray = [] }.GetCellContents());
    }
}
