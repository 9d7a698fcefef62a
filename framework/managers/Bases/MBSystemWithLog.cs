using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Utilities;

/// <summary>The logging base of entity systems: lines name the system and the entity's scene object they are about.</summary>
public abstract class MBSystemWithLog : MBWithLog
{
    private const string PrefixFormat = "<b>[{0}, {1}]:</b> ";
    private const string MessageFormat = "{0}{1}";

    protected void ELog(string message, Component entity) => Write(LogLevel.Info, message, entity);

    protected void ELogWarning(string message, Component entity) => Write(LogLevel.Warning, message, entity);

    protected void ELogError(string message, Component entity) => Write(LogLevel.Error, message, entity);

    private void Write(LogLevel level, string message, Component entity)
    {
        string objectName;
        try
        {
            objectName = entity.SceneObject.Name;
        }
        catch (Exception)
        {
            // A detached entity still gets its line, just without a name.
            objectName = "";
        }

        var prefix = string.Format(PrefixFormat, ShortClassName(GetType()), objectName);
        var text = string.Format(MessageFormat, prefix, message);
        WriteWithContext(level, text, () => entity.IsAlive ? entity.SceneObject : null);
    }
}
