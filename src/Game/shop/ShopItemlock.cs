namespace tivrol.Shop
{
    /// <summary>The lock of one shop item: locked exactly while its overlay is shown; the second marker is the draw's highlight.</summary>
    public sealed partial class ShopItemlock : Component
    {
        public SceneObject Overlap;
        public SceneObject Blur;

        public void Unlock()
        {
            if (Overlap != null) Overlap.SetActive(false);
            if (Blur != null) Blur.SetActive(false);
        }

        public void DoBlur(bool value)
        {
            if (Blur != null) Blur.SetActive(value);
        }
    }
}
