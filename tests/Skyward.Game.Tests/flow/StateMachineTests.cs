/*
 * Drives a state machine over an enum against an owner whose methods are named Begin_, Update_ or
 * End_ plus a state name. The owner records its own callbacks, and the tests compare the whole
 * recorded list, so a missing, extra or misplaced call fails. The last test covers the
 * constructor's check of the type argument.
 */
using Skyward.Game.Flow;

namespace Skyward.Game.Tests.Flow;

public sealed class StateMachineTests
{
    private enum Phase
    {
        Idle,
        Run,
        Done,
    }

    private class Owner
    {
        /// <summary>
        /// The callbacks below differ in visibility, and the expected lists need the private and
        /// protected ones too, so the machine's lookup has to reach non-public methods.
        /// </summary>
        public readonly List<string> Calls = new();
        private void Begin_Idle() => Calls.Add("Begin_Idle");
        private void Update_Idle() => Calls.Add("Update_Idle");
        private void End_Idle() => Calls.Add("End_Idle");
        public void Begin_Run() => Calls.Add("Begin_Run");
        protected void Update_Run() => Calls.Add("Update_Run");
        // Run has no end callback, Done has only an update
        internal void Update_Done() => Calls.Add("Update_Done");
    }

    [Fact]
    public void Callbacks_run_in_order_and_the_first_SetState_begins_even_the_initial_state()
    {
        var owner = new Owner();
        var fsm = new StateMachine<Phase>(owner);
        Assert.False(fsm.isInitialized);
        fsm.SetState(Phase.Idle);
        fsm.SetState(Phase.Idle); // the same state again does nothing
        fsm.Update();
        // forceUpdate adds one Update_Run of its own, which is why the list holds two although
        // Update() runs once in this state.
        fsm.SetState(Phase.Run, forceUpdate: true);
        fsm.Update();
        // There is no End_Run and no Begin_Done, so this change records nothing and must not
        // throw.
        fsm.SetState(Phase.Done);
        fsm.Update();
        Assert.Equal(
            ["Begin_Idle", "Update_Idle", "End_Idle", "Begin_Run", "Update_Run", "Update_Run", "Update_Done"],
            owner.Calls);
        Assert.Equal((Phase.Run, Phase.Done), (fsm.oldState, fsm.currentState));
    }

    [Fact]
    public void A_discarded_machine_calls_nothing()
    {
        var owner = new Owner();
        var fsm = new StateMachine<Phase>(owner);
        fsm.SetState(Phase.Run);
        fsm.Dispose();
        fsm.Update();
        fsm.SetState(Phase.Idle);
        // Dispose() does not call an end callback either.
        Assert.Equal(["Begin_Run"], owner.Calls);
    }

    [Fact]
    public void A_type_that_is_not_an_enumeration_is_refused()
    {
        var ex = Assert.Throws<ArgumentException>(() => new StateMachine<int>(new Owner()));
        Assert.Equal("T must be an enumerated type", ex.Message);
    }
}
