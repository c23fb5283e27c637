using Engine.Animation;

public sealed partial class GameManager
{
    private IEnumerator EnemyTurnRoutine()
    {
        float t = _enemyActionTime;
        _shooter.Cover(true);
        StartRoutine(DelayedPlayerHit(Platform.Random.Range(t, t * _enemyCount)));
        yield return new WaitSeconds(t);

        for (int i = 0; i < _enemies.Count; i++)
        {
            var piece = _enemies[i].piece;
            if (!piece.IsAlive()) continue;
            piece.OnAttack();
            _feedback?.OnConvoyHit(piece, _convoyDamage);
            int old = _convoyCurrentHitPoints;
            _convoyCurrentHitPoints = old - _convoyDamage;
            _hitPointsUI.AnimateChange(old, _convoyCurrentHitPoints, _convoyHitPoints, t * 0.95f);
            _hitPointsShaker.Play();
            yield return new WaitSeconds(t);
        }

        if (_convoyCurrentHitPoints <= 0)
        {
            OnGameEnd(false);
        }
        else
        {
            _shooter.Cover(false);
            SetCurrentWeaponvisual();
            OpenTurnAim();
            OpenPlayerTurn();
        }
    }

    private IEnumerator DelayedPlayerHit(float delay)
    {
        yield return new WaitSeconds(delay);
        _shooter.OnHit();
    }

    /// <summary>Ends the level: won when <paramref name="win"/>, lost otherwise.</summary>
    internal void OnGameEnd(bool win)
    {
        if (win)
        {
            var preferences = Platform.Preferences;
            _best = LevelBest.Offer(preferences, _globals.currentLevel, new LevelBest(_stats.Turns, _convoyCurrentHitPoints), _convoyHitPoints);
            // Kept at once (the best with it), so a player who closes the window on the end screen goes on to the next level.
            _levelManager.ProgressLevel();
            _winStored = true;
            _shooter.OnWin();
            _confetti.SetActive(true);
        }
        else
        {
            _shooter.OnLose();
            StartRoutine(LoseRoutine(1f));
        }
        _weaponQueue.SceneObject.SetActive(false);
        _cameraRig.EndView(true);
        _hitPointsObject.SetActive(false);
        _globals.playerDied = !win;
        _globals.goalReached = win;
        _currentState = GameState.GameOver;
        AttemptRecord.End(this, win);
    }

    private IEnumerator LoseRoutine(float duration)
    {
        float start = _ground.movementSpeed;
        const float end = 0f;
        float timer = 0f;
        _deathExplosionVfx.SetActive(true);
        _shooter.pickup.SceneObject.SetActive(false);
        var constraint = _shooter.character.GetComponent<ParentConstraint>();
        if (constraint is not null) constraint.constraintActive = false;
        var p = _shooter.character.Position;
        _shooter.character.Position = new Vector3(p.X, 0f, p.Z);
        while (timer < duration)
        {
            timer += GameTime.DeltaTime;
            _ground.movementSpeed = start + (end - start) * MathF.Min(timer / duration, 1f);
            yield return null;
        }
    }

    private IEnumerator DelayedEndScreen()
    {
        yield return new WaitSeconds(1f);
        _ui.inGameCanvas.SetActive(false);
        _ui.endCanvas.SetActive(true);
    }

    /// <summary>Moves on to the next level and reloads the game scene; after a win, which already stored it, only reloads.</summary>
    public void OnNextLevel()
    {
        if (!_winStored) _levelManager.ProgressLevel();
        ReloadScene();
    }

    private void OnTryAgain() => ReloadScene();

    /// <summary>Replays the level from its start (the pause menu's restart), as the end screen's retry does.</summary>
    public void Retry() => OnTryAgain();

    /// <summary>Debug: goes back one level and reloads the game scene.</summary>
    public void OnPrevLevel()
    {
        _levelManager.DebugPrevLevel();
        ReloadScene();
    }

    /// <summary>Debug: replays the level.</summary>
    public void OnReset() => ReloadScene();

    private static void ReloadScene()
    {
        var scenes = Platform.Scenes;
        scenes.LoadScene(scenes.ActiveScene.BuildIndex);
    }
}
