namespace Corvale.Quenchway.AppCore;

/// <summary>The names the character's animator, the collider tags and the menu's blur material are addressed by.</summary>
public static class AppConsts
{
    /// <summary>Prefix of the animator's walking bool parameters, completed with a level index through "{0}{1}".</summary>
    public const string Walking = "Walking";

    public const string Idle = "Idle";

    public const string SittingIdle = "Pissing";

    public const string PissingIdle = "PissingIdle";

    /// <summary>Tag of the character's collider, which the level pieces compare against.</summary>
    public const string Player = "Player";

    /// <summary>Float property of the main menu's blur material.</summary>
    public const string ShaderSize = "_Size";

    public const string Death = "Death";

    public const string Enemy = "Enemy";

    public const string FinishZone = "FinishZone";

    public const string ShaderColor = "_Color";
}
