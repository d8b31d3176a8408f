/*
 * Turns a list of type names into procedure instances and hands them to the IProcedureManager
 * module. The creation hook fetches that module, and the first frame starts a routine that
 * resolves, checks and creates each procedure. Only a fully valid list with a matching entrance
 * reaches Initialize; a rejected name ends the routine with the manager still uninitialised.
 */
using System.Collections;
using OrvFramework.Fsm;
using OrvFramework.Procedure;
using Platform;

namespace OrvFramework.Runtime;

/// <summary>
/// Builds the procedure machine from the type names set in the start scene on its first frame, and enters the
/// entrance procedure at the end of that frame.
/// </summary>
public sealed class ProcedureComponent : OrvFrameworkComponent
{
    private IProcedureManager? m_ProcedureManager;
    private ProcedureBase? m_EntranceProcedure;
    private string[] m_AvailableProcedureTypeNames = Array.Empty<string>();
    private string m_EntranceProcedureTypeName = string.Empty;

    public ProcedureBase? CurrentProcedure => Manager.CurrentProcedure;

    public float CurrentProcedureTime => Manager.CurrentProcedureTime;

    public bool HasProcedure(Type procedureType) => Manager.HasProcedure(procedureType);

    public ProcedureBase? GetProcedure(Type procedureType) => Manager.GetProcedure(procedureType);

    protected override void OnCreate()
    {
        base.OnCreate();
        m_ProcedureManager = FrameworkEntry.GetModule<IProcedureManager>();
    }

    protected override void OnFirstFrame() => StartRoutine(StartProcedures());

    private IEnumerator StartProcedures()
    {
        // A start-up that cannot begin must say why: otherwise the app sits on the start scene without a word.
        ProcedureBase[] procedures = new ProcedureBase[m_AvailableProcedureTypeNames.Length];
        for (int i = 0; i < m_AvailableProcedureTypeNames.Length; i++)
        {
            string typeName = m_AvailableProcedureTypeNames[i];
            // A null or empty entry skips the type lookup and falls into the error branch below,
            // as an unknown name does.
            Type? procedureType = string.IsNullOrEmpty(typeName) ? null : Utility.Assembly.GetType(typeName);
            if (procedureType == null)
            {
                Platform.Log.Error(Utility.Text.Format("Can not find procedure type '{0}'; start-up stops.", typeName));
                yield break;
            }

            if (!typeof(ProcedureBase).IsAssignableFrom(procedureType) || procedureType.IsAbstract)
            {
                Platform.Log.Error(Utility.Text.Format("Type '{0}' is not a procedure; start-up stops.", typeName));
                yield break;
            }

            // Needs a public parameterless constructor; without one, CreateInstance throws and the
            // routine ends before Initialize.
            procedures[i] = (ProcedureBase)Activator.CreateInstance(procedureType)!;
            // Compares the strings as written, not the resolved types, so the entrance must be
            // spelled exactly like its entry in the list.
            if (typeName == m_EntranceProcedureTypeName)
            {
                m_EntranceProcedure = procedures[i];
            }
        }

        // An empty list also ends here, since the loop never ran to set the entrance.
        if (m_EntranceProcedure == null)
        {
            Platform.Log.Error(Utility.Text.Format("Entrance procedure '{0}' is not among the available procedures; start-up stops.",
                m_EntranceProcedureTypeName));
            yield break;
        }

        Manager.Initialize(FrameworkEntry.GetModule<IFsmManager>(), procedures);
        // Initialize has already run, but no procedure is entered until the rest of this frame has
        // finished.
        yield return Wait.EndOfFrame;
        Manager.StartProcedure(m_EntranceProcedure.GetType());
    }

    private IProcedureManager Manager => m_ProcedureManager ?? throw new FrameworkException("You must initialize procedure first.");
}
