using OrvGame.Event;

/// <summary>Event-bus message that asks for the floating tip of a refusal.</summary>
public class SystemLogEventMessage
{
    public SystemLogEventMessage()
        : this(SystemLogType.None, null)
    {
    }

    public SystemLogEventMessage(SystemLogType logType)
        : this(logType, null)
    {
    }

    public SystemLogEventMessage(SystemLogType logType, object? data)
    {
        LogType = logType;
        Data = data;
    }

    public SystemLogType LogType { get; set; }

    /// <summary>Extra value for the tip text, e.g. the name of the plot to buy first.</summary>
    public object? Data { get; set; }
}
