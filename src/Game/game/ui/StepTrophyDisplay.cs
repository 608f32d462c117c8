/*
 * Rebuilds the label and trophy from the save data on enabling and keeps no result, so a score
 * saved while it is shown appears only at the next enabling. OnEnabled checks the catalogue index,
 * totals the levels, then passes the outcome to SetStepText and ShowTrophy, which skip unwired
 * targets. A win also reports progress on the achievement that StepAchievement picks.
 */
using SaveManager;
using Vellowick.Engine;
using Vellowick.Engine.UI;

namespace Ui;

/// <summary>
/// A world's step trophy: the sum of the best step counts of its levels, against the world's limit once every
/// level is completed, and the trophy when the sum is within it. Refreshed each time it is shown.
/// </summary>
public class StepTrophyDisplay : Component
{
    internal RuntimeWorldLevels? _worldLevels;
    internal int _worldIndex;
    internal LocalizedLabel? _titleLocalize;
    internal Label? _stepCount;
    internal Image? _trophy;

    protected override void OnEnabled()
    {
        if (!SceneObject.ActiveInHierarchy)
            return;
        // On a bad index the label and trophy keep their previous state.
        if (_worldLevels is null || _worldIndex < 0 || _worldIndex >= _worldLevels.WorldCount)
        {
            Log.Warning($"StepTrophyDisplay: there is no world {_worldIndex} in the catalogue.");
            return;
        }
        var info = _worldLevels[_worldIndex];
        if (_titleLocalize.IsAlive())
            _titleLocalize.Term = info.WorldLocalizationKey;

        var sum = 0;
        var complete = true;
        for (var level = 0; level < info.LevelCount; level++)
        {
            // Saves are keyed by the entry's own WorldIndex, not by its position in the catalogue.
            var best = SaveHolder.GetBestScore(info.WorldIndex, level);
            // MaxSteps marks a level without a result; adding it would swamp the sum. Bests of 10,
            // MaxSteps and 12 show "22" and no trophy.
            if (best == SaveHolder.MaxSteps)
                complete = false;
            else
                sum += best;
        }

        if (complete)
        {
            SetStepText(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} / {1}", sum, info.MaxStepsForTrophy));
            // The limit is inclusive: 30 steps against 30 wins.
            var won = info.MaxStepsForTrophy >= sum;
            ShowTrophy(won);
            if (won)
                Achievements.AddProgress(StepAchievement(info.WorldIndex));
        }
        else
        {
            SetStepText(sum.ToString(System.Globalization.CultureInfo.InvariantCulture));
            ShowTrophy(false);
        }
    }

    internal static AchievementId StepAchievement(int world) => world switch
    {
        0 => AchievementId.WorldStepsJungle,
        1 => AchievementId.WorldStepsIce,
        2 => AchievementId.WorldStepsDesert,
        _ => AchievementId.Error,
    };

    private void SetStepText(string text)
    {
        if (_stepCount.IsAlive())
            _stepCount.Text = text;
    }

    private void ShowTrophy(bool shown)
    {
        if (_trophy.IsAlive())
            _trophy.SceneObject.SetActive(shown);
    }
}
