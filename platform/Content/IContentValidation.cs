namespace Stoneleaf.Platform.Content;

/// <summary>A content record that checks or corrects its own values right after it is loaded.</summary>
public interface IContentValidation
{
    /// <summary>Called once the fields are set; report problems through <paramref name="validation"/> to reject the record.</summary>
    void Validate(ContentValidation validation);
}
