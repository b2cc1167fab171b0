/*
 * Fills a hole's floating label from the SceneSelection it is given. InitHole does the writing of
 * texts, star sprites and visibility in one pass, while Update only keeps the scale matched to the
 * screen's shape. A new best score or a newly found secret therefore shows only after InitHole
 * runs again.
 */
using System.Numerics;
using Engine;

namespace Golf;

/// <summary>The label floating over one hole of a course's hole list: name, best score with its stars, and par.</summary>
public class HoleUI3D : Behaviour
{
    public Text? NameText;
    public Text? ScoreText;
    public Text? ParText;
    public Sprite? IncompleteStarSource;
    public Sprite? CompleteStarSource;
    public Image[] Stars = Array.Empty<Image>();
    public SceneSelection? Selector;
    public Vector3 Pos;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Stars a label shows for a best score: 3 under par, 2 at par, 1 up to two over, else none.</summary>
    public static int StarsFor(int best, int par) => best == 0 ? 0 : best < par ? 3 : best == par ? 2 : best <= par + 2 ? 1 : 0;

    /// <summary>
    /// A null selector, or one without a hole, returns early and leaves the texts and stars as they
    /// were; Pos is a one-time copy of the selector's position.
    /// </summary>
    public void InitHole(SceneSelection? selector)
    {
        Selector = selector;
        if (selector == null) return;
        Pos = selector.Transform.Position;
        var hole = selector.Hole;
        if (hole == null) return;
        bool unknown = hole.IsSecret && !hole.SecretFound;
        if (NameText != null)
        {
            if (unknown) NameText.Value = Localization.Get("LOC_HoleUnknown");
            else if (!string.IsNullOrEmpty(hole.Name)) NameText.Value = Localization.Get(hole.Name);
            else
            {
                // List positions count from 0 and labels from 1; without a current course the
                // fallback -1 gives number 0.
                int number = (GameScene.CurrentCourse?.GetIndex(hole) ?? -1) + 1;
                NameText.Value = Localization.Format("LOC_Game_HoleNumber", number);
            }
        }
        // A best score of 0 means no result yet, so the score line is hidden and every star stays
        // dim. With par 4 and a best of 5, count is 1 and only Stars[0] is lit.
        int count = 0;
        if (hole.BestScore != 0)
        {
            if (ScoreText != null)
            {
                ScoreText.GameObject.SetActive(true);
                ScoreText.Value = Localization.Format("LOC_HoleBestScore", hole.BestScore);
            }
            count = StarsFor(hole.BestScore, hole.Par);
        }
        else ScoreText?.GameObject.SetActive(false);
        for (int i = 0; i < Stars.Length; i++)
        {
            if (Stars[i] == null) continue;
            bool lit = i < count;
            Stars[i].Sprite = lit ? CompleteStarSource : IncompleteStarSource;
            Stars[i].Color = lit ? Color.White : new Color(0.2f, 0.2f, 0.25f, 0.45f);
        }
        if (ParText != null)
        {
            bool hide = !hole.Exists || unknown;
            ParText.GameObject.SetActive(!hide);
            if (!hide) ParText.Value = Localization.Format("LOC_HolePar", ":" + hole.Par.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    protected override void Update()
    {
        // Portrait screens shrink the label to 0.45; the comparison below avoids writing the
        // transform when nothing changed.
        float s = Engine.Screen.Height > Engine.Screen.Width ? 0.45f : 1f;
        var scale = new Vector3(s, s, 1f);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }
}
