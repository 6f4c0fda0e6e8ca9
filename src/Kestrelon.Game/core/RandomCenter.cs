namespace Kestrelon.Game;

/// <summary>The random front of the game over the engine's shared generator.</summary>
public class RandomCenter : CSingleton<RandomCenter>
{
    /// <summary>Seeds with the millisecond part of the clock, unless a seed was fixed on the command line.</summary>
    public RandomCenter() => Rng.InitState(DateTime.Now.Millisecond);

    public void InitState(int seed) => Rng.InitState(seed);

    public float GetRandom() => Rng.Value;

    public float GetFloatRange(float min, float max) => Rng.Range(min, max);

    /// <summary>Uniform from min to max − 1.</summary>
    public int GetIntRange(int min, int max) => Rng.Range(min, max);

    /// <summary>
    /// Up to <paramref name="count"/> distinct values from min to max − 1: random when the range is wider
    /// than the count, otherwise the whole range in order.
    /// </summary>
    public List<int> GetRandomList(int min, int max, int count)
    {
        var list = new List<int>();
        if (max - min > count)
        {
            for (var draws = 0; list.Count < count && draws < 100_000; draws++)
            {
                var v = Rng.Range(min, max);
                if (!list.Contains(v))
                {
                    list.Add(v);
                }
            }
        }
        else if (max > min)
        {
            for (var v = min; v < max; v++)
            {
                list.Add(v);
            }
        }

        return list;
    }

    /// <summary>Forgets the instance so the next use seeds afresh (a new game in tests).</summary>
    public static void ResetInstance() => _instance = null;
}

/// <summary>A bag to draw from without replacement.</summary>
public class RandomIdxs
{
    public List<int> ranIdxs = [];
    public int idxTemp;
    public int valueTemp;

    public void Reset(int count)
    {
        ranIdxs.Clear();
        for (var i = 0; i < count; i++)
        {
            ranIdxs.Add(i);
        }
    }

    /// <summary>Draws and removes a random element; an empty bag throws <see cref="ArgumentOutOfRangeException"/>.</summary>
    public int GetValue()
    {
        idxTemp = RandomCenter.Instance.GetIntRange(0, ranIdxs.Count);
        valueTemp = ranIdxs[idxTemp];
        ranIdxs.RemoveAt(idxTemp);
        return valueTemp;
    }
}
