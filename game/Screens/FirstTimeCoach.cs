using Engine.UI;

/// <summary>
/// Teaches a first-time player on the first level, once: "drag to aim" with a hand moving along a drag, "the label
/// tells what the hit does" once the aim's label is up, "release to fire", and at the first enemies' turn "they shoot
/// back". The lines sit in a card clear of the formation and the truck (over the near road in a tall window, beside the
/// road in a wide one); the card takes no part in play (aiming and firing go on around it), and Escape or a click on
/// the card skips the rest. Seen to the end or skipped, it is stored as seen and never shows
/// again. Runs before the game's input is read, so the Escape that skips it neither cancels an aim nor pauses.
/// </summary>
[UpdateOrder(-150)]
public sealed class FirstTimeCoach : Behaviour
{
    private enum Step { Off, Drag, Aim, Label, Release, Fired, ShootBack, Done }

    [Authored] internal CoachScript _script = null!;
    [Authored] internal GameManager _manager = null!;
    [Authored] internal AimReadout _readout = null!;
    [Authored] internal Globals _globals = null!;
    [Authored] internal SceneObject _card = null!;
    [Authored] internal UIOpacity _cardOpacity = null!;
    [Authored] internal UIText _text = null!;
    [Authored] internal UIButton _skip = null!;
    [Authored] internal UIRect _hand = null!;
    [Authored] internal UIOpacity _handOpacity = null!;

    private Step _step = Step.Off;
    private bool _showing;
    private float _timer;
    private float _handTime;
    private bool _labelTaught;
    private string? _wordedFrom;
    private string _worded = "";
    private InputDevice _wordedDevice;
    private int _wordedVersion = -1;

    /// <summary>The coach teaches in this scene (it decided before the first frame); the in-game hint stays away meanwhile.</summary>
    public bool IsCoaching => _step is not (Step.Off or Step.Done);

    protected override void OnCreate()
    {
        _card.SetActive(false);
        _cardOpacity.alpha = 0f;
        _hand.SceneObject.SetActive(false);
        _skip.Clicked += Skip;
    }

    protected override void OnFirstFrame()
    {
        bool seen = Platform.Preferences.GetInt(_script.seenKey, 0) == 1;
        _step = !seen && _globals.currentLevel == _script.level ? Step.Drag : Step.Off;
    }

    protected override void OnUpdate()
    {
        if (_step == Step.Off) return;
        float dt = GameTime.UnscaledDeltaTime;
        if (_step != Step.Done && _showing && TakeSkipPress()) Skip();
        if (!GameTime.IsPaused && _step != Step.Done) Advance(GameTime.DeltaTime);
        FadeCard(dt);
        MoveHand(dt);
    }

    /// <summary>Ends the coach now, stored as seen; the card fades out.</summary>
    public void Skip()
    {
        if (_step is Step.Off or Step.Done) return;
        Finish();
    }

    private bool TakeSkipPress()
    {
        // Escape (or Start): the press skips the coach and does nothing else, neither the pause menu nor, since it
        // takes every action of that key, an aim's cancel. A right-click still cancels an aim.
        var actions = EngineRuntime.Current.Input.Actions;
        if (!actions.Pressed(InputAction.Pause)) return false;
        actions.Consume(InputAction.Pause);
        return true;
    }

    private void Advance(float dt)
    {
        var state = TaughtState();
        switch (_step)
        {
            case Step.Drag:
                if (state == GameManager.GameState.PlayerStart) Show(Worded(_script.dragText, _script.controlsDragText));
                if (state == GameManager.GameState.PlayerAim) Go(Step.Aim);
                break;
            case Step.Aim:
            case Step.Label:
            case Step.Release:
                Aiming(state, dt);
                break;
            case Step.Fired:
                if (state == GameManager.GameState.EnemyShoot)
                {
                    Go(Step.ShootBack);
                    Show(_script.shootBackText);
                }
                break;
            case Step.ShootBack:
                _timer += dt;
                if (_timer >= _script.shootBackSeconds || state != GameManager.GameState.EnemyShoot) Finish();
                break;
        }
        // A level won with the first shot has no enemies' turn to show.
        if (state == GameManager.GameState.GameOver && _step != Step.Done) Finish();
    }

    private void Aiming(GameManager.GameState state, float dt)
    {
        if (state == GameManager.GameState.PlayerStart)
        {
            // The aim was cancelled: the first line again.
            Go(Step.Drag);
            return;
        }
        if (state != GameManager.GameState.PlayerAim)
        {
            Go(Step.Fired);
            Hide();
            return;
        }
        _timer += dt;
        switch (_step)
        {
            // Said the first time a label comes up, even after "release to fire": the label is what there is to read.
            case Step.Aim or Step.Release when !_labelTaught && _readout.LabelShown:
                _labelTaught = true;
                Go(Step.Label);
                Show(_script.labelText);
                break;
            case Step.Aim when _timer >= _script.releaseAfterSeconds:
            case Step.Label when _timer >= _script.labelSeconds:
                Go(Step.Release);
                Show(Worded(_script.releaseText, _script.controlsReleaseText));
                break;
        }
    }

    // An aim left waiting by a tap is taught as the turn's start: the drag is still to be made.
    private GameManager.GameState TaughtState() => _manager.AwaitingDrag ? GameManager.GameState.PlayerStart : _manager.CurrentState;

    private void Go(Step step)
    {
        _step = step;
        _timer = 0f;
    }

    // The line for the device the player used last: the pointer's as written, keys' and a gamepad's with the controls
    // they have bound, worded again only when the device, a binding or the line changed, so a steady frame builds no text.
    private string Worded(string pointerText, string controlsText)
    {
        var input = EngineRuntime.Current.Input;
        var device = input.LastDevice;
        if (device == InputDevice.Pointer || controlsText.Length == 0) return pointerText;
        if (!ReferenceEquals(controlsText, _wordedFrom) || device != _wordedDevice || input.Actions.Version != _wordedVersion)
        {
            _wordedFrom = controlsText;
            _wordedDevice = device;
            _wordedVersion = input.Actions.Version;
            _worded = PromptText.Fill(controlsText, device, input.Actions);
        }
        return _worded;
    }

    private void Show(string text)
    {
        if (!ReferenceEquals(_text.Text, text)) _text.Text = text;
        if (_showing) return;
        _showing = true;
        _skip.interactable = true;
        _card.SetActive(true);
    }

    private void Hide()
    {
        _showing = false;
        // A card on its way out takes no click.
        _skip.interactable = false;
    }

    private void Finish()
    {
        _step = Step.Done;
        Hide();
        var preferences = Platform.Preferences;
        preferences.SetInt(_script.seenKey, 1);
        preferences.Save();
    }

    private void FadeCard(float dt)
    {
        if (!_card.ActiveSelf) return;
        float rate = _script.fadeSeconds > 0f ? dt / _script.fadeSeconds : 1f;
        float alpha = Maths.Clamp01(_cardOpacity.alpha + (_showing ? rate : -rate));
        _cardOpacity.alpha = alpha;
        if (!_showing && alpha <= 0f) _card.SetActive(false);
    }

    // Along the drag and back to its start, fading in at the start and out at the end, while the first line shows.
    private void MoveHand(float dt)
    {
        bool show = _showing && _step == Step.Drag && TaughtState() == GameManager.GameState.PlayerStart;
        if (show != _hand.SceneObject.ActiveSelf)
        {
            _hand.SceneObject.SetActive(show);
            _handTime = 0f;
        }
        if (!show) return;
        float loop = MathF.Max(_script.handSeconds, 0.1f);
        _handTime = (_handTime + dt) % (loop + 0.4f);
        float t = Maths.Clamp01(_handTime / loop);
        float eased = t * t * (3f - 2f * t);
        _hand.anchoredPosition = Vector2.Lerp(_script.handFrom, _script.handTo, eased);
        _handOpacity.alpha = Maths.Clamp01(MathF.Min(t * 5f, (1f - t) * 5f + 0.2f)) * _cardOpacity.alpha;
    }

    protected override void OnDestroyed() => _skip.Clicked -= Skip;
}
