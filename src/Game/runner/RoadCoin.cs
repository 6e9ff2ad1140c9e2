using tivrol.Extensions;

namespace Stackrun.Game.Runner;

/// <summary>
/// A coin on the road, picked up by the runner itself while there is no tower of cubes to pick it up:
/// the effect, one coin flying to the counter, the run counter, the sound and a short vibration.
/// </summary>
public sealed class RoadCoin : Component
{
    bool taken;

    protected override void OnTriggerEnter(Collider other)
    {
        if (taken || other.SceneObject.GetComponentInParent<CharactereController>() == null) return;
        var animator = SceneObject.FindWithTag("CoinAnimator");
        var coinM = animator?.GetComponent<CoinManager>();
        var gm = GameManager.Instance;
        if (coinM == null || gm == null || !gm.IsAlive) return;
        taken = true;

        var at = Transform.Position;
        coinM.PlayCollectEffect(at);
        var cam = Runtime.MainCamera;
        if (cam != null) coinM.animate(cam.WorldToScreenPoint(at), 1);
        gm.increementMoney();
        Destroy(SceneObject);
        AudioSourceExtension.TryToPlay(coinM.coinAudioSource);
        Vibration.Vibrate(15);
    }
}
