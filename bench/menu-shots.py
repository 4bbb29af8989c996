#!/usr/bin/python3
"""Pictures of the menus' screens, reached with the keyboard alone in the real window (xdotool).

menu-shots.py LOG SHOTS
LOG is the game's --log output; SHOTS gets title, quit, settings, controls, move-buttons, move-picked,
leaderboard (or the alert when sign-in failed), teams, groups, chooser and pause, each an F12 picture.
"""
import os, re, subprocess, sys, time

log_path, shots = sys.argv[1], sys.argv[2]
os.makedirs(shots, exist_ok=True)


def lines():
    with open(log_path, encoding='utf-8', errors='replace') as f:
        return f.read().splitlines()


def wait(pattern, seconds=30.0, since=0):
    rx = re.compile(pattern)
    end = time.time() + seconds
    while time.time() < end:
        ls = lines()
        for i in range(since, len(ls)):
            m = rx.search(ls[i])
            if m: return m
        time.sleep(0.1)
    print(f'never came: {pattern}', flush=True)
    sys.exit(1)


def keys(*names):
    for n in names:
        subprocess.run(['xdotool', 'key', n])
        time.sleep(0.25)


def shot(name, settle=0.6):
    time.sleep(settle)
    mark = len(lines())
    subprocess.run(['xdotool', 'keydown', 'F12']); time.sleep(0.12); subprocess.run(['xdotool', 'keyup', 'F12'])
    m = wait(r'^Screenshot saved: (.*)$', 5, since=mark)
    os.replace(m.group(1), os.path.join(shots, name + '.png'))
    print('shot', name, flush=True)


wait(r'^SetView: Menu False', 60)
shot('title-toast', 1.2)
time.sleep(2.5)
shot('title')
keys('Escape'); shot('quit')
keys('Left'); shot('quit-yes', 0.3)
keys('Right', 'Return')
keys('Tab', 'Tab', 'Return'); shot('settings')
keys('Tab', 'Tab', 'Return'); shot('controls')
keys('Shift+Tab', 'Shift+Tab', 'Shift+Tab', 'Return'); shot('move-buttons')
keys('Return', 'Up', 'Up', 'Left'); shot('move-picked')
keys('Return', 'Escape', 'Escape', 'Escape')
# Back on the title the focus is on the settings button; the leaderboard is next (the alert when not signed in).
keys('Tab', 'Return'); shot('leaderboard')
keys('Return')
keys('Shift+Tab', 'Shift+Tab', 'Shift+Tab', 'Return'); shot('teams')
keys('Right', 'Down'); shot('teams-moved', 0.3)
keys('Up', 'Left', 'Return'); shot('groups')
keys('Return')
wait(r'^SetView: Groups True')
time.sleep(5.0)
shot('chooser', 0)
keys('Right', 'Return')
time.sleep(1.0)
keys('Escape'); shot('pause')
keys('Return')
