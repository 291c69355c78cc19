using static Zephran.Game.UI.Tutorials.TutorialObjects;

namespace Zephran.Game.UI.Tutorials;

/// <summary>
/// Level 9's energy reminder, timed by the game clock (seconds since the game started, not since the level did):
/// a player who reaches level 9 late in a session sees it at once and only briefly, or not at all.
/// </summary>
public sealed class Level9TutorialExtras : Component
{
    public GameObject? energySpeechBubble;
    public float timeShowBubble = 105f;
    public float timeStopBubble = 113f;

    private bool timeStartOn = true;
    private bool timeStartOff = true;

    public override void Update()
    {
        if (timeStartOn && Time.time >= timeShowBubble)
        {
            timeStartOn = false;
            Show(energySpeechBubble, true);
        }
        if (timeStartOff && Time.time >= timeStopBubble)
        {
            timeStartOff = false;
            Show(energySpeechBubble, false);
        }
    }
}
