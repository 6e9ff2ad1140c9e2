using Stackrun.Game.Content;
using Stackrun.Game.Levels;
using System.Numerics;
using static Stackrun.Game.Levels.WorldBuilder;

namespace Stackrun.Game.Runner;

/// <summary>The runner, its tower, the player's body with the character, the magnet's pull volume and the camera.</summary>
static class RunnerRig
{
    /// <summary>
    /// The runner and its tower: the runner's trigger meets the turns; the tower's trigger volume, at road
    /// height in front of the base, meets what lies on the road; the base (the player's body) rests on the
    /// cubes and carries the character, the stand and the magnet's pull volume.
    /// </summary>
    public static CharactereController Build(LevelData level, Art art, Sounds sounds, GameSession session)
    {
        var runner = new SceneObject("Runner");
        var controller = runner.AddComponent<CharactereController>();
        controller.speed = level.Speed;
        var body = runner.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = runner.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, 1f, 0);
        box.Size = new Vector3(0.9f, 2f, 0.9f);

        // The tower sits 0.4 ahead so that its cubes (placed 0.4 back) stand on the runner's line.
        var towerObj = new SceneObject("Tower", runner.Transform) { Tag = SceneTags.Player };
        towerObj.Transform.LocalPosition = new Vector3(0, 0, 0.4f);
        var towerBody = towerObj.AddComponent<Rigidbody>();
        towerBody.IsKinematic = true; towerBody.UseGravity = false;
        var volume = towerObj.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0, 0.5f, 0.35f);
        volume.Size = new Vector3(0.9f, 0.8f, 0.5f);
        var tower = towerObj.AddComponent<TowerBuilder>();

        var baseObj = new SceneObject("Base", towerObj.Transform);
        baseObj.Transform.LocalPosition = new Vector3(0, 0, -0.4f);
        var baseBody = baseObj.AddComponent<Rigidbody>();
        baseBody.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        var baseBox = baseObj.AddComponent<BoxCollider>();
        baseBox.Center = new Vector3(0, 0.5f, 0);
        baseBox.Size = new Vector3(0.96f, 1f, 0.96f);
        var player = baseObj.AddComponent<Player>();
        baseObj.AddComponent<CrashDetector>();
        var block = Renderer("BaseBlock", baseObj.Transform, art.Cube, art.Blocks[0]);
        block.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        block.GetComponent<MeshRenderer>().CastsShadow = true;

        var stand = new SceneObject("CharacterStand", baseObj.Transform);
        stand.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var holder = new SceneObject("CharactersParent", stand.Transform);
        var holderBody = holder.AddComponent<Rigidbody>();
        holderBody.Constraints = RigidbodyConstraints.FreezeAll;
        var holderBox = holder.AddComponent<BoxCollider>();
        holderBox.Center = new Vector3(0, 0.6f, 0);
        holderBox.Size = new Vector3(0.6f, 1.2f, 0.5f);
        Characters.Build(holder.Transform, art);
        var trail = new SceneObject("Trail", stand.Transform);
        trail.Transform.LocalPosition = new Vector3(0, 0.3f, -0.4f);

        var magnet = new SceneObject("MagnetVolume", baseObj.Transform);
        var magnetBody = magnet.AddComponent<Rigidbody>();
        magnetBody.IsKinematic = true; magnetBody.UseGravity = false;
        var pull = magnet.AddComponent<BoxCollider>();
        pull.IsTrigger = true;
        // Tall enough to reach the road from the top of any tower, from just behind the base to well ahead.
        pull.Center = new Vector3(0, -15f, 4f);
        pull.Size = new Vector3(2 * RoadHalfWidth + 2f, 40f, 8.5f);
        magnet.AddComponent<MagnetToolManager>();
        magnet.SetActive(false);

        player.CharactersParent = holder.Transform;
        player.BallRenderer = block.GetComponent<MeshRenderer>();
        player.trailTransform = trail.Transform;

        tower.blockRenderer = block.GetComponent<MeshRenderer>();
        tower.y_offset = 0.5f;
        tower.baseo = baseObj;
        tower.magnetTool = magnet;
        tower.charactereStand = stand.Transform;
        tower.towerBuildEffect = Effects.BuildEffect(art);
        // Beside the tower, not in it: the tower's children are its column.
        tower.cubeCollectSound = Source(runner.Transform, "CollectSound", sounds.Collect);
        tower.cubeDropSound = Source(runner.Transform, "DropSound", sounds.Drop);
        tower.speedUp = Source(runner.Transform, "SpeedSound", sounds.Whoosh);

        CameraRig.Build(runner.Transform, holder.Transform, art, level.Theme);
        GhostRig.Build(art, session);
        return controller;
    }

    static AudioSource Source(Transform parent, string name, AudioClip clip) => UiKit.Sound(parent, name, clip);
}
