using Zephran.Engine.Content;

namespace Zephran.Game.Flow;

/// <summary>What the campaign file names beyond its scenes, checked once with the first scene of the list: the
/// music of each chapter must be a clip of the content folder, or its levels would start in silence.</summary>
public sealed class CampaignCheck : IContentCheck
{
    public void CheckScene(BuiltScene scene, List<ContentException> problems)
    {
        if (scene.BuildIndex != 0) return;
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
}
