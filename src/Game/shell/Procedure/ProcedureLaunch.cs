/*
 * Entering this procedure moves straight on to ProcedureInitSdk, which relies on base.OnEnter
 * having recorded the procedure machine first.
 */
using OrvFramework.Fsm;
using OrvFramework.Procedure;

namespace OrvGame.Procedure;

/// <summary>The entrance: passes straight on.</summary>
public sealed class ProcedureLaunch : ProcedureBase
{
    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        ChangeGameState<ProcedureInitSdk>();
    }
}
