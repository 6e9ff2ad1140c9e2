using Stackrun.Game;
using tivrol.Extensions;

/// <summary>
/// Every cube, loose or in the tower: one of the player's style shows the chosen block style; every one
/// handles its own contacts. A wall leaves it behind, water hides it, each finish step takes one cube, and a cube
/// of the tower picks up the coins it touches.
/// </summary>
public sealed partial class Collectables : Stackrun.Game.SessionComponent
{
    public CoinManager coinM;

    /// <summary>True for a cube of the player's block style; a wrong-style cube keeps its material.</summary>
    public bool OwnStyle = true;

    /// <summary>The finish step group that took a cube last (the session's).</summary>
    public static string stepName
    {
        get => GameSession.Current.World.StepName;
        set => GameSession.Current.World.StepName = value;
    }

    /// <summary>
    /// A contact whose bottom is this close to the top of what it touched is a landing on it, not a side
    /// hit: the cubes that come to rest on a wall are carried over it, not knocked off (without this a wall
    /// as tall as part of the tower takes all of it). A step needs no such rule: a cube falling onto a
    /// step meets the group that already took one.
    /// </summary>
    public const float LandingTolerance = 0.1f;

    protected override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        if (r != null && OwnStyle) r.Material = MaterialLoader.BlockMaterialOf(Session);
        coinM = Runtime.FindWithTag(SceneTags.CoinAnimator)?.GetComponent<CoinManager>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider;
        string tag = other.Tag;
        if (tag == SceneTags.Wall)
        {
            if (Landed(GetComponent<Collider>(), other)) return;
            var tower = Transform.Parent?.SceneObject.GetComponent<TowerBuilder>();
            Transform.SetParent(null, true);
            if (tower == null) return;
            Session.Losses.Value?.Lost(Transform.Position, CubeLoss.Wall);
            tower.TookFromBelow(other);
        }
        else if (tag == SceneTags.Water)
        {
            bool inTower = Transform.Parent != null && SceneObject.ActiveSelf;
            SceneObject.SetActive(false);
            if (inTower) Session.Losses.Value?.Lost(Transform.Position, HazardSurface.IsLava(other) ? CubeLoss.Lava : CubeLoss.Water);
        }
        else if (tag == SceneTags.Finish)
        {
            var group = other.Transform.Parent;
            string g = group?.Name;
            if (g == Session.World.StepName) return;
            Session.World.StepName = g;
            Transform.SetParent(null, true);
            Destroy(SceneObject, 0.2f);
        }
    }

    /// <summary>Whether <paramref name="self"/> meets <paramref name="other"/> from above rather than from the side.</summary>
    public static bool Landed(Collider self, Collider other)
    {
        if (self == null || other == null) return false;
        return self.WorldBounds.Min.Y >= other.WorldBounds.Max.Y - LandingTolerance;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != SceneTags.Coin || Transform.Parent == null) return;
        CoinPickup.Take(Session, other.SceneObject, coinM);
    }
}

/// <summary>One coin picked up on the road, by a cube of the tower or by the character's body.</summary>
static class CoinPickup
{
    public static void Take(GameSession session, SceneObject coin, CoinManager coinM)
    {
        var at = coin.Transform.Position;
        if (coinM != null)
        {
            // The sparkle comes from the coin manager's pool rather than a fresh clone per coin.
            coinM.PlayCollectEffect(at);
            var cam = coin.Runtime.MainCamera;
            if (cam != null) coinM.animate(cam.WorldToScreenPoint(at), 1);
        }
        session.Manager.Value?.increementMoney();
        SceneObject.Destroy(coin);
        if (coinM != null) AudioSourceExtension.TryToPlay(coinM.coinAudioSource);
        Vibration.Vibrate(session, 15);
    }
}
