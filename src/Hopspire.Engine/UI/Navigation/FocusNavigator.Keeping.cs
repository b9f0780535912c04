using System.Numerics;

namespace Hopspire.Engine.UI.Navigation;

// Keeping the focus on something reachable when what it was on goes away.
public sealed partial class FocusNavigator
{
    private void Validate()
    {
        if (_focused is null)
        {
            // Nothing to focus last time: look again once anything on the screen changed.
            if (Signature() != _scannedSignature)
            {
                Recover(covered: false);
            }

            return;
        }

        var focusable = EngineObject.IsAlive(_focused) && IsFocusable(_focused);
        if (focusable && IsReachable(_focused, out var screen))
        {
            _focusedScreen = screen;
            _coveredFrames = 0;
            return;
        }

        var covered = focusable && IsOnScreen(_focused);
        if (covered && ++_coveredFrames < CoveredGraceFrames)
        {
            return;
        }

        _coveredFrames = 0;
        Recover(covered);
    }

    /// <summary>
    /// Finds a new focus for one that is gone. When a window covered it: the window's default (declared, else first
    /// in reading order among the elements that were not reachable at the last look). When it went away and others
    /// appeared (a window closed, a page changed): the element focused most recently before it that is reachable
    /// again (the button that opened the window), else the default of what appeared. Otherwise, or failing those, the
    /// element nearest to where the focus was; else none.
    /// </summary>
    private void Recover(bool covered)
    {
        Scan();
        var picked = covered ? PickDefault(newOnly: true) || PickFromHistory()
            : AnyAppeared() && (PickFromHistory() || PickDefault(newOnly: true));
        if (picked)
        {
            return;
        }

        var lostAt = _focusedScreen.Center;
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < _reachable.Count; i++)
        {
            var d = Vector2.DistanceSquared(_reachable[i].Screen.Center, lostAt);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }

        if (best >= 0)
        {
            FocusAt(best);
        }
        else
        {
            SetFocus(null);
        }
    }

    private bool AnyAppeared()
    {
        for (var i = 0; i < _reachable.Count; i++)
        {
            if (IndexOf(_previous, _reachable[i].Target) < 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Focuses the most recently focused element, other than the one lost, that is reachable now.</summary>
    private bool PickFromHistory()
    {
        for (var i = 0; i < _historyCount; i++)
        {
            var entry = _history[(_historyNext - 1 - i + HistoryDepth) % HistoryDepth];
            if (entry == _focused)
            {
                continue;
            }

            var at = IndexOf(_reachable, entry);
            if (at >= 0)
            {
                FocusAt(at);
                return true;
            }
        }

        return false;
    }

    /// <summary>Focuses the declared default, else the first in reading order, of the last scan (only among newly reachable ones when asked).</summary>
    private bool PickDefault(bool newOnly = false)
    {
        var first = -1;
        for (var i = 0; i < _reachable.Count; i++)
        {
            var target = _reachable[i].Target;
            if (newOnly && IndexOf(_previous, target) >= 0)
            {
                continue;
            }

            if (target.GetComponent<FocusOptions>() is { IsDefault: true })
            {
                FocusAt(i);
                return true;
            }

            if (first < 0)
            {
                first = i;
            }
        }

        if (first < 0)
        {
            return false;
        }

        FocusAt(first);
        return true;
    }

    private bool Step(int delta)
    {
        Scan();
        if (_reachable.Count == 0)
        {
            return false;
        }

        var from = IndexOf(_reachable, _focused);
        var to = from < 0 ? (delta > 0 ? 0 : _reachable.Count - 1) : (from + delta + _reachable.Count) % _reachable.Count;
        FocusAt(to);
        return true;
    }

    private void Remember(GameObject target)
    {
        if (_historyCount > 0 && _history[(_historyNext - 1 + HistoryDepth) % HistoryDepth] == target)
        {
            return;
        }

        _history[_historyNext] = target;
        _historyNext = (_historyNext + 1) % HistoryDepth;
        _historyCount = Math.Min(_historyCount + 1, HistoryDepth);
    }

    private void FocusAt(int index)
    {
        _focusedScreen = _reachable[index].Screen;
        _coveredFrames = 0;
        SetFocus(_reachable[index].Target);
    }

    private void SetFocus(GameObject? target)
    {
        if (_focused == target)
        {
            return;
        }

        _focused = target;
        _pulseStart = _ui.World.Time.UnscaledTime;
        if (target is not null)
        {
            Remember(target);
        }

        try
        {
            FocusChanged?.Invoke(target);
        }
        catch (Exception ex)
        {
            _ui.World.ReportException(ex, null);
        }
    }
}
