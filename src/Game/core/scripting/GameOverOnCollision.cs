namespace Ostrevane;

/// <summary>A solid piece that is gone once the cat runs into it.</summary>
public class GameOverOnCollision : ScriptBehaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag("Player")) Destroy(gameObject);
    }
}
