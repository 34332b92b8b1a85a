using Starsign.Engine;

namespace Starsign.Game.Bosses;

/// <summary>A zodiac relic: spins, drifts south, and when the ship takes it grants a lasting power.</summary>
public sealed class ObjScript : Behaviour
{
    public string name = "";
    public SceneObject South = null!;
    public SceneObject Textgo = null!;
    internal float rot;

    public void AriesObj1(SceneObject player) { }
    public void AriesObj2(SceneObject player) { }
    public void TaurusObj1(SceneObject player) { }
    public void TaurusObj2(SceneObject player) { }
    public void GeminiObj1(SceneObject player) { }
    public void GeminiObj2(SceneObject player) { }
    public void CancerObj1(SceneObject player) { }
    public void CancerObj2(SceneObject player) { }
    public void LeoObj1(SceneObject player) { }
    public void LeoObj2(SceneObject player) { }
    public void VirgoObj1(SceneObject player) { }
    public void VirgoObj2(SceneObject player) { }
    public void LibraObj1(SceneObject player) { }
    public void LibraObj2(SceneObject player) { }
    public void ScorpioObj1(SceneObject player) { }
    public void ScorpioObj2(SceneObject player) { }
    public void SagitariusObj1(SceneObject player) { }
    public void SagitariusObj2(SceneObject player) { }
    public void CapricornObj1(SceneObject player) { }
    public void CapricornObj2(SceneObject player) { }
    public void AquarioObj1(SceneObject player) { }
    public void AquarioObj2(SceneObject player) { }
    public void PiscesObj1(SceneObject player) { }
    public void PiscesObj2(SceneObject player) { }
    public void Limits(SceneObject player) { }
}
