using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Tests.Player;

/// <summary>The player among people on the shop floor: nobody walks through anybody.</summary>
public sealed class PeopleTests : PlayerSceneFixture
{
    private NavAgent PersonAt(Vector3 at, bool solid = true)
    {
        var go = new GameObject("Person");
        go.transform.position = at;
        var agent = go.AddComponent<NavAgent>(a =>
        {
            a.canMove = false;
            a.solid = solid;
        });
        host.Step();
        return agent;
    }

    private static float Apart(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Walking_into_a_person_stops_at_arm_s_length_but_not_into_one_parked_out_of_sight(bool solid, bool passes)
    {
        LoadScene();
        var person = PersonAt(new Vector3(0.5f, 0f, 6.5f), solid);
        StandAndAim(new Vector3(0.5f, 0f, 4.5f), new Vector3(0.5f, 1.6f, 9f));
        input.SetKey(Key.W, true);
        float closest = float.MaxValue;
        for (int i = 0; i < 100; i++)
        {
            host.Step();
            closest = MathF.Min(closest, Apart(player.transform.position, person.transform.position));
        }
        input.SetKey(Key.W, false);
        float keep = player.Controller!.personalRadius + person.radius;
        if (passes) Assert.True(closest < keep, $"kept {closest} m from a hidden figure");
        else
        {
            Assert.True(closest >= keep - 0.02f, $"walked to {closest} m of a person (keeps {keep} m)");
            Assert.True(player.transform.position.Z > 5.5f, "stopped short long before the person");
            // Stepping sideways past the person still works.
            input.SetKey(Key.D, true);
            float x = player.transform.position.X;
            RunFor(0.5f);
            input.SetKey(Key.D, false);
            Assert.True(MathF.Abs(player.transform.position.X - x) > 0.5f, "could not step aside");
        }
    }
}
