namespace Stoneleaf.Platform.Storage;

/// <summary>The type a stored value was written as.</summary>
internal enum StoreValueKind
{
    Int,
    Float,
    String,
}
