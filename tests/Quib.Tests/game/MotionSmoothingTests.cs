/*
 * Checks that MotionSmoothing makes a child model glide evenly while its parent body jumps forward
 * in physics steps. The host runs at 60 frames a second and the body moves at a constant 10 units
 * a second. Movement per frame is recorded for both and compared.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Quibber.Character;

namespace Quib.Tests.Game;

public sealed class MotionSmoothingTests
{
    [Fact]
    public void Targets_MoveEvenlyEveryFrame_WhileTheBodyMovesInPhysicsSteps()
    {
        using var host = new Host();
        Rigidbody? body = null;
        Transform? model = null;
        host.Scenes.Register("s", _ =>
        {
            var go = new GameObject("body");
            body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            go.AddComponent<SphereCollider>();
            model = new GameObject("model").Transform;
            model.SetParent(go.Transform, false);
            model.LocalPosition = new Vector3(0, 1, 0);
            go.AddComponent<MotionSmoothing>().targets.Add(model);
        });
        host.Scenes.LoadScene("s");
        host.Step(1f / 60f);
        body!.Velocity = new Vector3(10, 0, 0);
        // Ten frames of warm-up let the smoothing settle before anything is recorded.
        host.StepFrames(10, 1f / 60f);

        var bodySteps = new List<float>();
        var modelSteps = new List<float>();
        float lastBody = body.Transform.Position.X, lastModel = model!.Position.X;
        for (int i = 0; i < 30; i++)
        {
            // Set anew each frame so that nothing can slow the body and the expected distance
            // stays constant.
            body.Velocity = new Vector3(10, 0, 0);
            host.Step(1f / 60f);
            bodySteps.Add(body.Transform.Position.X - lastBody);
            modelSteps.Add(model.Position.X - lastModel);
            lastBody = body.Transform.Position.X;
            lastModel = model.Position.X;
            // The model may trail by up to one physics step, 10 * 0.02 = 0.2, but must not run
            // ahead.
            Assert.InRange(body.Transform.Position.X - model.Position.X, -0.001f, 0.201f);
            Assert.Equal(body.Transform.Position.Y + 1f, model.Position.Y, 4);
        }
        Assert.Contains(bodySteps, d => d < 0.001f);                           // some frames run no physics step
        // An even frame covers 10 / 60, about 0.167. The margin of 0.04 rules out the standstills
        // that the body itself shows.
        Assert.All(modelSteps, d => Assert.InRange(d, 10f / 60f - 0.04f, 10f / 60f + 0.04f));
    }
}
