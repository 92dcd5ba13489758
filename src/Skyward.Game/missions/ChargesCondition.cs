using Skyward.Platform.Core;

namespace Skyward.Game.Missions;

/// <summary>A tally of hits and misses of a drop mission, with its charge and objective counts; it decides nothing.</summary>
public class ChargesCondition : Component
{
    public int _charges = 3;
    public int _objectives = 2;
    public int _misses;
    public int _hits;
    public List<Node> _fires = new();

    public void OnHit() => _hits++;

    public void OnMiss() => _misses++;
}
