// The row of hearts: the first n alive, the rest broken.
namespace Quillix.GamePlay;

public class LivesManager
{
    public readonly ILiveObject[] _lives;

    public LivesManager(IEnumerable<ILiveObject> lives)
    {
        ArgumentNullException.ThrowIfNull(lives);
        _lives = lives.ToArray();
        foreach (var heart in _lives) heart.Init();
    }

    public void Update(int value)
    {
        for (var i = 0; i < _lives.Length; i++) _lives[i].SetActive(i < value);
    }
}
