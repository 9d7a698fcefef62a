namespace Corvale.Quenchway;

/// <summary>The game's own level-progress hooks; the reports that leave the game go through the publisher SDK.</summary>
public static class GameAnalyticsHelper
{
    /// <summary>The three progress hooks, each given the zero-based stored level at the moment of the call; none forwards anywhere yet.</summary>
    public static class Track
    {
        public static void LevelStart(int level)
        {
        }

        public static void LevelCompleted(int level)
        {
        }

        public static void LevelFailed(int level)
        {
        }
    }
}
