using Stoneleaf.Platform.Content;

namespace Corvale.Quenchway.Configs;

/// <summary>The gameplay tuning of the character, its effects and the camera, authored in content/config/CoreConfig.json.</summary>
/// <remarks>Distances are in world units and times in seconds. Templates and sprites are named, and looked up in the content catalogue.</remarks>
public sealed class CoreConfig : IContentValidation
{
    // Player
    public float moveSpeedFwd = 2.5f;
    /// <summary>How far the runner moves sideways for a drag across the whole window width, in units (at any frame rate).</summary>
    public float moveSpeedSide = 2.5f;
    /// <summary>How fast the arrow keys, A/D and a gamepad steer at full deflection, in units per second (at any frame rate).</summary>
    public float keySteerSpeed = 4f;
    public float rotateSpeed = 5f;
    public float gravity = 9.81f;
    public int initialHp = 5;
    public float clampDistance = 4.5f;
    public float velocityYForDead = -15f;
    public int[] lvlsDesireToPee = [];
    /// <summary>Distance the character runs past the finish for every 10 % of need it carries there.</summary>
    public float finishUnitPerTenPercent = 1f;

    /// <summary>The older run-out: always 3 s at the forward speed, whatever the need (the pad reached then depends only on the level).</summary>
    public bool finishRunOutFixed;

    /// <summary>The shortest and longest the need-following run-out lasts; between them it slides at the forward speed.</summary>
    public float finishRunOutMinSeconds = 1f;

    public float finishRunOutMaxSeconds = 4f;
    public string? puddlePrefab;
    public float durationInToilet;
    public float durationMoveToToilet;
    public float durationToiletDoor;

    // FX
    public bool spawnNumberHitFx;
    public string? hitNumberFxPrefab;
    public float hitNumberFxOffsetY;
    public float hitNumberFxDuration = 0.5f;
    public string? emojiContainerPrefab;
    public string[] goodEmojies = [];
    public string[] badEmojies = [];

    // Camera
    public float camFollowHeight;
    public float camFollowDistance;
    public float camFollowDamping = 5f;
    public float camFollowRotDamping = 10f;
    public float camAngleOffsetX = -10f;
    public bool camAffectPathAngle;
    public float camRotateAroundSpeed = 10f;

    /// <summary>Rejects a file that wrote one of the lists as null, run-out limits that are not times, or need thresholds the character cannot show.</summary>
    public void Validate(ContentValidation validation)
    {
        ArgumentNullException.ThrowIfNull(validation);
        if (!(finishRunOutMinSeconds >= 0f) || float.IsInfinity(finishRunOutMinSeconds))
        {
            validation.Error(nameof(finishRunOutMinSeconds), $"expected a time of 0 s or more, got {finishRunOutMinSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        }
        else if (!(finishRunOutMaxSeconds >= finishRunOutMinSeconds) || float.IsInfinity(finishRunOutMaxSeconds))
        {
            validation.Error(nameof(finishRunOutMaxSeconds), $"expected a time from finishRunOutMinSeconds ({finishRunOutMinSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s) up, got {finishRunOutMaxSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        }

        NullFields.Present(validation, lvlsDesireToPee, nameof(lvlsDesireToPee), NullFields.NullListMessage);
        DesireThresholds.Validate(validation, lvlsDesireToPee, nameof(lvlsDesireToPee));
        NullFields.Present(validation, goodEmojies, nameof(goodEmojies), NullFields.NullListMessage);
        NullFields.Present(validation, badEmojies, nameof(badEmojies), NullFields.NullListMessage);
        if (!(moveSpeedFwd > 0))
        {
            validation.Error(nameof(moveSpeedFwd), $"expected a forward speed above 0, got {F(moveSpeedFwd)}");
        }

        if (!(keySteerSpeed > 0) || float.IsInfinity(keySteerSpeed))
        {
            validation.Error(nameof(keySteerSpeed), $"expected a steering speed above 0, got {F(keySteerSpeed)}");
        }

        if (!(clampDistance >= 0))
        {
            validation.Error(nameof(clampDistance), $"expected a clamp distance of 0 or more, got {F(clampDistance)}");
        }

        foreach (var (name, value) in new[]
        {
            (nameof(durationInToilet), durationInToilet),
            (nameof(durationMoveToToilet), durationMoveToToilet),
            (nameof(durationToiletDoor), durationToiletDoor),
            (nameof(hitNumberFxDuration), hitNumberFxDuration),
        })
        {
            if (!(value >= 0))
            {
                validation.Error(name, $"expected a duration of 0 or more seconds, got {F(value)}");
            }
        }

        for (var i = 1; i < (lvlsDesireToPee?.Length ?? 0); i++)
        {
            if (lvlsDesireToPee![i] < lvlsDesireToPee[i - 1])
            {
                validation.Error($"{nameof(lvlsDesireToPee)}[{i}]", $"expected the thresholds in rising order, got {lvlsDesireToPee[i]} after {lvlsDesireToPee[i - 1]}");
            }
        }
    }

    private static string F(float value) => value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
