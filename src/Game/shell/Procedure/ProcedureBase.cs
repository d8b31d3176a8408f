using OrvFramework.Fsm;
using OrvFramework.Procedure;

namespace OrvGame.Procedure;

/// <summary>The game's procedures: each remembers the procedure machine when entered and moves it on through <see cref="ChangeGameState{T}"/>.</summary>
public abstract class ProcedureBase : OrvFramework.Procedure.ProcedureBase
{
    private sealed class Holder
    {
        public IFsm<IProcedureManager>? Owner;
    }

    // The procedure machine of the running engine.
    private static IFsm<IProcedureManager>? owner
    {
        get => Platform.EngineLocal<Holder>.Value.Owner;
        set => Platform.EngineLocal<Holder>.Value.Owner = value;
    }

    public static IFsm<IProcedureManager>? Owner => owner;

    /// <summary>Leaves the current procedure and enters <typeparamref name="T"/>, inside this call.</summary>
    public static void ChangeGameState<T>() where T : ProcedureBase
    {
        if (GameManager.procedureComponent?.CurrentProcedure is not ProcedureBase current || owner == null)
        {
            Platform.Log.Error($"无法切换到流程 {typeof(T).Name}：当前没有游戏流程");
            return;
        }

        current.ChangeState<T>(owner);
    }

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        owner = procedureOwner;
    }

    protected override void OnLeave(IFsm<IProcedureManager> procedureOwner, bool isShutdown) => base.OnLeave(procedureOwner, isShutdown);
}
