using Zephran.Engine.Audio;
using Zephran.Engine.Content;

namespace Zephran.Game.Flow;

/// <summary>What the campaign file names beyond its scenes: the music of each chapter must be a clip of the content
/// folder (checked once, with the first scene of the list), and a level's own music player must name the same clip,
/// since a level that is the first scene of a run plays that one and the chapter's otherwise.</summary>
public sealed class CampaignCheck : IContentCheck
{
    public void CheckScene(BuiltScene scene, List<ContentException> problems)
    {
        if (scene.BuildIndex != 0)
        {
            CheckLevelMusic(scene, problems);
            return;
        }
        Campaign campaign = Campaign.Of(scene.Library);
        for (int c = 0; c < campaign.Chapters.Count; c++)
        {
            string music = campaign.Chapters[c].Music;
            if (music.Length == 0) continue;
            try
            {
                scene.Library.GetClip(music);
            }
            catch (ContentException e)
            {
                problems.Add(new ContentException(Campaign.DisplayFile, $"$.chapters[{c}].music", $"expected a clip of content/audio for the chapter's music, found \"{music}\" ({e.Problem})"));
            }
        }
    }

    private static void CheckLevelMusic(BuiltScene scene, List<ContentException> problems)
    {
        if (Campaign.Of(scene.Library).MusicOf(scene.Name) is not string music) return;
        foreach (GameObject root in scene.Roots)
        {
            if (root.GetComponent<Audio.MusicManager>() is null || root.GetComponent<AudioSource>() is not AudioSource source) continue;
            string own = source.clip?.name ?? "";
            if (own != music)
                problems.Add(scene.Problem(root, $"expected the music player to play \"{music}\", the music of the level's chapter in {Campaign.DisplayFile}, found \"{own}\""));
        }
    }
}
