#!/usr/bin/python3
"""A whole run from the keyboard alone, in the real window, with real key events (xdotool).

keyboard-menus.py LOG SHOTS
LOG is the game's --log output, read as it grows to know what the game did; SHOTS gets an F12 picture of
each screen on the way. From the title: Return (play), Return (the first team), Return (play on the group
table), at the first match's chooser Right and Return (buttons), then Esc (pause) and Return (resume); the
player's car is left alone, so each match is lost or drawn. At each match's end Return (next); a full-screen
ad is closed with Return once its close button has the focus. When the tournament is over, Esc (home), and on
the title Esc, Left, Return answer the quit question with yes. Prints each step; exits 1 if a step never came.
"""
import os, re, subprocess, sys, time

log_path, shots = sys.argv[1], sys.argv[2]
os.makedirs(shots, exist_ok=True)
pos = 0


def lines():
    with open(log_path, encoding='utf-8', errors='replace') as f:
        return f.read().splitlines()


def wait(pattern, seconds=30.0, since=None):
    """Waits for a log line matching pattern after line `since` (the last wait's end); returns its match."""
    global pos
    start = pos if since is None else since
    rx = re.compile(pattern)
    end = time.time() + seconds
    while time.time() < end:
        ls = lines()
        for i in range(start, len(ls)):
            m = rx.search(ls[i])
            if m:
                pos = i + 1
                return m
        time.sleep(0.1)
    print(f'never came: {pattern}', flush=True)
    sys.exit(1)


def seen(pattern, since):
    rx = re.compile(pattern)
    return any(rx.search(l) for l in lines()[since:])


def key(name, note=''):
    subprocess.run(['xdotool', 'key', name])
    print(f'key {name}  {note}', flush=True)
    time.sleep(0.3)


def shot(name):
    mark = len(lines())
    subprocess.run(['xdotool', 'keydown', 'F12']); time.sleep(0.12); subprocess.run(['xdotool', 'keyup', 'F12'])
    m = wait(r'^Screenshot saved: (.*)$', 5, since=mark)
    os.replace(m.group(1), os.path.join(shots, name + '.png'))


wait(r'^SetView: Menu False', 60)
time.sleep(3.5)
shot('title')
key('Return', 'play')
wait(r'^SetView: ChooseTeam False')
time.sleep(0.6)
shot('teams')
key('Return', 'the first team')
wait(r'^SetView: Groups False')
time.sleep(0.6)
shot('groups')
key('Return', 'play')
wait(r'^SetView: Groups True')
# The next-match panel for 1 s, the arena's load, and the chooser 2 s after the first kickoff.
time.sleep(5.0)
shot('chooser')
key('Right', 'buttons')
key('Return', 'choose')
wait(r'^SetTouchControl')
time.sleep(1.0)
key('Escape', 'pause')
wait(r'^Pause Click')
time.sleep(0.5)
shot('pause')
key('Return', 'resume')
wait(r'^Resume Click')

matches = 0
while True:
    wait(r'^GAME IS FINISHED\.', 150)
    matches += 1
    time.sleep(1.5)
    if matches == 1: shot('match-end')
    key('Return', 'next')
    wait(r'^NextClick')
    mark = pos
    # An interstitial may come up: Return once the close button is there and focused.
    time.sleep(2.5)
    if seen(r'InterstitialAdOpened|OnAdsDidStart', mark):
        if matches == 1: shot('ad')
        for _ in range(30):
            if seen(r'InterstitialAdClosed|OnAdsDidFinish', mark): break
            key('Return', 'close the ad (pressed only once it is there)')
            time.sleep(1.0)
    wait(r'^SetView: (Groups|Round16|Quarter|Semi|Final) False', 20, since=mark)
    # Play shows the next matchday (or round) first, then starts its match; after the last, the end popup.
    mark = pos
    for _ in range(6):
        time.sleep(1.2)
        if seen(r'^SetView: \w+ True|^GameOver!', mark): break
        key('Return', 'play')
    if seen(r'^GameOver!', mark):
        break

time.sleep(2.5)
shot('tournament-end')
# The share sheet and the leaderboard from the end popup, then home.
key('Tab', 'share')
key('Return', 'open the share sheet')
wait(r'^Share Click')
time.sleep(0.8)
shot('share')
key('Return', 'copy and save')
time.sleep(0.4)
shot('shared')
key('Return', 'done')
wait(r'^Share Result = ')
key('Tab', 'leaderboard')
key('Return', 'open the leaderboard')
time.sleep(0.8)
shot('leaderboard')
key('Return', 'done')
wait(r'^Leaderboard view dismissed\.')
key('Escape', 'home')
wait(r'^SetView: Menu False')
time.sleep(1.0)
key('Escape', 'asks to quit')
wait(r'^Quit Click')
time.sleep(0.6)
shot('quit')
key('Left', 'yes')
time.sleep(0.3)
shot('quit-yes')
key('Return', 'answer')
wait(r'^Quit$', 10)
print(f'quit after {matches} matches', flush=True)
