/*
 * Orders log severities from 0 upward, so levels compare numerically.
 */
namespace OrvFramework;

public enum FrameworkLogLevel : byte
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    Fatal = 4,
}
