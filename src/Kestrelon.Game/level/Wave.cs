/*
 * Builds one wave as a set of simultaneous enemy streams and answers questions about it as a
 * whole. Init draws a random road and enemy kind per stream from the current level and hands them
 * to a UnitWave. The enemy total and the showing of marks then pass through that list, so Init has
 * to run first. The wave's index is set from outside and is compared with the level's wave list.
 */
namespace Kestrelon.Game;

/// <summary>One wave: the unit waves that run at the same time.</summary>
public class Wave
{
    public int iIndexOfWave;
    public int iTotalRoadSameTime;
    public List<UnitWave> LIST_UNIT_WAVE = [];

    /// <summary>Draws a road and an enemy kind for each of the simultaneous streams (with repeats).</summary>
    public void Init(int _totalRoadSameTime, int _totalGroupOfEachKindOfZombie, int _numberZombieOffEachGroup)
    {
        // Needs a current level with at least one road and one enemy kind. Roads register
        // themselves in their Start, so this has to run after that.
        iTotalRoadSameTime = _totalRoadSameTime;
        LIST_UNIT_WAVE.Clear();
        var level = TheLevel.Instance!;
        for (var i = 0; i < _totalRoadSameTime; i++)
        {
            // The count is passed as the upper bound, so the indexing relies on GetIntRange
            // leaving that bound out.
            var road = level.LIST_THE_ROAD[RandomCenter.Instance.GetIntRange(0, level.LIST_THE_ROAD.Count)];
            var kind = level.LIST_CONFIG_ENEMY_FOR_LEVEL[RandomCenter.Instance.GetIntRange(0, level.LIST_CONFIG_ENEMY_FOR_LEVEL.Count)];
            var unit = new UnitWave();
            unit.Init(kind, road, _totalGroupOfEachKindOfZombie, _numberZombieOffEachGroup);
            LIST_UNIT_WAVE.Add(unit);
        }
    }

    /// <summary>
    /// Sums groups times group size over the streams: two streams of 3 groups of 5 give 30, and an
    /// empty list gives 0.
    /// </summary>
    public int GetTotalZombieInWave()
    {
        var total = 0;
        foreach (var unit in LIST_UNIT_WAVE)
        {
            total += unit.GetTotalZombie();
        }

        return total;
    }

    public void ShowWaveMark()
    {
        foreach (var unit in LIST_UNIT_WAVE)
        {
            unit.ShowWaveMark();
        }
    }

    /// <summary>
    /// Indexes count from 0, so in a level of 12 waves index 11 is the last; without a level the
    /// answer is false.
    /// </summary>
    public bool IsLastWave() => TheLevel.Instance is { } level && iIndexOfWave == level.LIST_WAVE.Count - 1;
}
