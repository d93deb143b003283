using CornerShop.Engine;

namespace CornerShop.Store;

/// <summary>
/// The overlap volume of a rack, shown while some rack is carried. The carried rack is blocked while its volume
/// touches another rack's volume or a wall.
/// </summary>
public sealed class RackCollisionDetector : Component
{
    public Rack MyRack = null!;
    public readonly List<Collider> Collider = new();

    protected override void OnTriggerEnter(Collider other) => Entered(other);
    protected override void OnCollisionEnter(Collision collision) => Entered(collision.collider);
    protected override void OnTriggerExit(Collider other) => Left(other);
    protected override void OnCollisionExit(Collision collision) => Left(collision.collider);

    protected override void OnDisable()
    {
        // A hidden volume touches nothing: the next carry starts clear.
        Collider.Clear();
        if (MyRack != null && MyRack.InNotTouchingOtherRack) MyRack.IsAllowToPlace(false);
    }

    private void Entered(Collider other)
    {
        bool otherRack = other.GetComponent<RackCollisionDetector>() != null;
        if (!((MyRack.AllowToPicked && otherRack) || StoreLinks.IsWall(other))) return;
        if (!Collider.Contains(other)) Collider.Add(other);
        MyRack.IsAllowToPlace(true);
    }

    private void Left(Collider other)
    {
        if (other.GetComponent<RackCollisionDetector>() == null && !StoreLinks.IsWall(other)) return;
        Collider.Remove(other);
        if (Collider.Count == 0) MyRack.IsAllowToPlace(false);
    }
}
