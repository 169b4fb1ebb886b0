using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.UI.Graphics;

namespace Game.BaseSystem.Graphics;

/// <summary>Shows its sprites one after another on the image of its object, then loops, stops on the last one or switches its object off.</summary>
public sealed class SpriteAnimation : Component
{
    /// <summary>Shortest frame interval: one frame at 60 frames per second.</summary>
    private const float MIN_FRAME_INTERVAL = 0.0166f;

    public Sprite[] _sprites = [];
    public float _frameInterval = 0.1f;
    public EAnimActionAfterEnd _actionAfterAnimEnd;

    private Image? _image;
    private int _totalFrames;
    private float _totalTime;
    private int _currentFrame = -1;
    private float _timeElapsed;

    public float TotalTime => _totalTime;

    /// <summary>Index of the sprite shown, or -1 before the first.</summary>
    public int CurrentFrame => _currentFrame;

    public float FrameInterval => _frameInterval;

    public void RePlay()
    {
        _currentFrame = -1;
        _timeElapsed = 0;
    }

    protected override void OnAwake()
    {
        _image = GetComponent<Image>();
        _totalFrames = _sprites.Length;
        if (_frameInterval < MIN_FRAME_INTERVAL)
        {
            _frameInterval = MIN_FRAME_INTERVAL;
        }
        _totalTime = _frameInterval * _totalFrames;
    }

    protected override void OnEnable() => RePlay();

    protected override void OnUpdate()
    {
        _timeElapsed += Time.DeltaTime;
        switch (_actionAfterAnimEnd)
        {
            case EAnimActionAfterEnd.StopAtLastFrame when _currentFrame + 1 == _totalFrames:
                return;
            case EAnimActionAfterEnd.DeActive when _timeElapsed >= _totalTime:
                SceneObject.SetActive(false);
                return;
        }
        var frame = (int)(_timeElapsed / _frameInterval);
        if (frame >= _totalFrames)
        {
            frame = 0;
        }
        if (_timeElapsed >= _totalTime)
        {
            _timeElapsed -= _totalTime;
        }
        if (frame != _currentFrame)
        {
            _currentFrame = frame;
            if (_sprites.Length > 0 && _image != null)
            {
                _image.Sprite = _sprites[frame];
            }
        }
    }
}
