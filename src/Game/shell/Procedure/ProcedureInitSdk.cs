using OrvFramework.Fsm;
using OrvFramework.Procedure;

namespace OrvGame.Procedure;

/// <summary>Passes straight on; the ad manager starts the ad platform itself.</summary>
public sealed class ProcedureInitSdk : ProcedureBase
{
    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        ChangeGameState<ProcedurePerload>();
    }
}
