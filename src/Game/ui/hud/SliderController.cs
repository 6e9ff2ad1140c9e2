using System.Numerics;

/// <summary>
/// The in-run progress bar: fills as the character travels from its start through every turning piece
/// of the road to the first finish step. The path is laid once at start; each frame measures how much
/// of it the character has covered.
/// </summary>
public sealed class SliderController : Component
{
    public float distance;
    public Vector3 startPos;
    public Vector3 endpos;
    public Transform playerTrans;
    public Image imgSlider;
    public List<Vector3> checkPoints;

    // Reused every frame, so measuring makes no garbage.
    readonly List<Vector3> passed = new();
    bool hasPath;
    readonly List<TurningRoad> turns = new();

    protected override void Start()
    {
        playerTrans = SceneObject.FindWithTag("Player")?.Transform;
        SceneObject ground = null;
        var roots = Scenes.Active.RootObjects;
        for (int k = 0; k < roots.Count; k++)
            if (roots[k].Name == "Ground") { ground = roots[k]; break; }
        var step = SceneObject.FindWithTag("FirstStep");
        if (playerTrans == null || ground == null || step == null)
        {
            Log.Error("The progress bar needs a \"Player\", a \"FirstStep\" and a root named \"Ground\"; it stays empty.");
            checkPoints = new List<Vector3>();
            hasPath = false;
            return;
        }
        startPos = playerTrans.Position;
        endpos = step.Transform.Position;

        turns.Clear();
        ground.GetComponentsInChildren(turns);
        checkPoints = new List<Vector3>(turns.Count + 1);
        for (int k = 0; k < turns.Count; k++)
            if (turns[k].IsActiveAndEnabled) checkPoints.Add(turns[k].Transform.Position);
        turns.Clear();
        checkPoints.Sort(new PointComparer(startPos));
        checkPoints.Add(endpos);
        distance = CalculateDistance(checkPoints);
        hasPath = true;
    }

    internal float CalculateDistance(List<Vector3> points)
    {
        float sum = 0f;
        var from = startPos;
        for (int k = 0; k < points.Count; k++)
        {
            sum += Vector3.Distance(from, points[k]);
            from = points[k];
        }
        return sum;
    }

    internal float PlayerDistance
    {
        get
        {
            var at = playerTrans.Position;
            float r = Vector3.Distance(startPos, at);
            passed.Clear();
            for (int k = 0; k < checkPoints.Count; k++)
                if (Vector3.Distance(startPos, checkPoints[k]) < r) passed.Add(checkPoints[k]);
            passed.Add(at);
            return CalculateDistance(passed);
        }
    }

    protected override void LateUpdate()
    {
        if (!hasPath || imgSlider == null || playerTrans == null || !playerTrans.SceneObject.IsAlive) return;
        // A path of no length is covered as soon as it starts.
        imgSlider.FillAmount = distance > 0f ? PlayerDistance / distance : 1f;
    }
}

/// <summary>Orders points by their straight-line distance from a start point, nearest first.</summary>
public sealed class PointComparer : IComparer<Vector3>
{
    public Vector3 startPos;

    public PointComparer(Vector3 startPos) { this.startPos = startPos; }

    public int Compare(Vector3 p1, Vector3 p2)
    {
        float d1 = (p1 - startPos).Length(), d2 = (p2 - startPos).Length();
        if (d1 > d2) return 1;
        if (d1 < d2) return -1;
        return 0;
    }
}
