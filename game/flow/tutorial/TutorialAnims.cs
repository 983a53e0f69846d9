namespace QuorvelGames;

/// <summary>The tutorial hands, by their index in the tutorial manager's list.</summary>
public enum TutorialAnims
{
    HOLD = 0,
    SWIPE = 1,
    ROTATE = 2,
    SWIPEDOWN = 3,
    INFINITY = 4,
    SWIPE_TO_RUN = 5,
    CLICK_TO_LAUNCH = 6,
}
