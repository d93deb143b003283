using System.Numerics;
using CornerShop.Data;
using CornerShop.Engine;
using CornerShop.Store;

namespace CornerShop.Tests.Store;

/// <summary>
/// Every product's label lies on its model's front face: inside the body's outline, on the part of a round body
/// that faces the viewer, and just in front of the surface, so no part of it is cut off by the body's curve.
/// </summary>
public sealed class ProductLabelTests : GameFixture
{
    private const float Eps = 1e-4f;

    [Fact]
    public void Every_product_label_fits_the_front_face_of_its_model()
    {
        Load();
        var checkedTypes = new List<ItemType>();
        foreach (var type in Enum.GetValues<ItemType>())
        {
            var look = DataManager.Instance!.GetItemPricingData(type).itemTrans;
            if (look == null || look.label.Length == 0) continue;
            var root = ProductModels.Build(type, look);
            var body = root.transform.Find("body")!;
            var labelObject = root.transform.Find("label");
            Assert.True(labelObject != null, $"{type} has no label");
            var label = labelObject!.GetComponent<TextLabel>()!;
            var mesh = body.GetComponent<MeshRenderer>()!.mesh;
            Vector3 c = body.localPosition, half = body.localScale / 2, at = labelObject.localPosition;
            Vector2 extent = label.size / 2;
            Assert.True(extent.X > 0 && extent.Y > 0, $"{type} label has no area");

            // Furthest corner from the body's centre line, in shares of the body's half sizes.
            float x = (MathF.Abs(at.X - c.X) + extent.X) / half.X;
            float y = (MathF.Abs(at.Y - c.Y) + extent.Y) / half.Y;
            string where = $"{type} ({look.shape}, label {label.size}, body {body.localScale})";
            switch (mesh)
            {
                case MeshKind.Sphere:
                    Assert.True(MathF.Sqrt(x * x + y * y) <= ProductModels.RoundFaceReach + Eps, $"{where}: corner reaches past the fruit's face");
                    break;
                case MeshKind.Cylinder:
                    Assert.True(x <= ProductModels.RoundFaceReach + Eps, $"{where}: wider than the face of the curve");
                    Assert.True(y <= 1 + Eps, $"{where}: taller than the body");
                    break;
                default:
                    Assert.True(x <= 1 + Eps && y <= 1 + Eps, $"{where}: reaches past the body's front");
                    break;
            }
            float standOff = at.Z - (c.Z + half.Z);
            Assert.True(standOff >= 0 && standOff <= 0.05f * body.localScale.Z + 0.003f, $"{where}: label {standOff} m off the front");
            checkedTypes.Add(type);
            GameObject.Destroy(root);
        }
        Assert.Contains(ItemType.Capcicum, checkedTypes);
        Assert.Contains(ItemType.PineApple, checkedTypes);
    }
}
