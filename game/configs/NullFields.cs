using Stoneleaf.Platform.Content;

namespace Corvale.Quenchway.Configs;

/// <summary>The check a loaded record makes of the fields its file may have written as null, where the game needs a value.</summary>
/// <remarks>A null list or object is as wrong as a value of the wrong type, so it rejects the record with one line, like a type mismatch does.</remarks>
internal static class NullFields
{
    public const string NullListMessage = "expected a list, got null";
    public const string NullObjectMessage = "expected an object, got null";

    /// <summary>Whether <paramref name="value"/> is there; a null one is reported at <paramref name="path"/>.</summary>
    public static bool Present(ContentValidation validation, object? value, string path, string message)
    {
        if (value is not null)
        {
            return true;
        }

        validation.Error(path, message);
        return false;
    }
}
