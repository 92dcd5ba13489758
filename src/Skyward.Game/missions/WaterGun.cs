using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Missions;

/// <summary>
/// Releases water drops from under the player aircraft: each call makes a fresh copy of <see cref="_water"/>
/// at the gun's position and rotation. The gun rides under the aircraft's tank (the node named
/// <see cref="_mount"/>, else the aircraft itself, at <see cref="_mountOffset"/>).
/// </summary>
public class WaterGun : Component, IPlayerBound
{
    /// <summary>The template of one drop (kept inactive in the scene).</summary>
    public Node? _water;

    public string _mount = "WaterTank";
    public Vector3 _mountOffset = new(0f, -1.5f, 0f);

    public void BindPlayer(Node player)
    {
        var mount = player.SelfAndDescendants().FirstOrDefault(n => n.Name == _mount) ?? player;
        Node.SetParent(mount, worldPositionStays: false);
        Node.LocalPosition = _mountOffset;
        Node.LocalRotation = Quaternion.Identity;
    }

    public void DropWater()
    {
        if (_water == null)
        {
            Log.Error("WaterGun has no water.");
            return;
        }
        var drop = Node.Instantiate(_water, Node.Position, Node.Rotation);
        drop.Name = _water.Name;
        MissionRecord.Current?.Note("water dropped");
        if (!drop.ActiveSelf) drop.SetActive(true);
    }
}
