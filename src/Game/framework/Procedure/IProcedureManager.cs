/*
 * Contract for running the app's start-up procedures as states of one machine: Initialize supplies
 * the procedures, StartProcedure enters one of them, and the remaining members query the machine.
 */
using OrvFramework.Fsm;

namespace OrvFramework.Procedure;

public interface IProcedureManager
{
    ProcedureBase? CurrentProcedure { get; }

    float CurrentProcedureTime { get; }

    void Initialize(IFsmManager fsmManager, params ProcedureBase[] procedures);

    void StartProcedure<T>() where T : ProcedureBase;

    void StartProcedure(Type procedureType);

    bool HasProcedure<T>() where T : ProcedureBase;

    bool HasProcedure(Type procedureType);

    ProcedureBase? GetProcedure<T>() where T : ProcedureBase;

    ProcedureBase? GetProcedure(Type procedureType);
}
