#!/usr/bin/python3
"""Plays the player's car from the keyboard, seeing only the window's pixels.

keyboard-drive.py OUT SECONDS
Each frame: grab the window (xwd), find the ball (a white web with dark patches, on grass), the goal to
attack (the red floor, wide and flat) and the own car (its blue roof), then hold W/A/D/S/Shift with xdotool
to steer round behind the ball and through it towards that goal; R when the roof has been out of sight for a
while (the car is on its side). Every tenth frame is kept as OUT/fNNNN.png, every decision in OUT/drive.log.
Needs Debian's python3-numpy, python3-scipy and python3-pil, xdotool and xwd.
"""
import struct, subprocess, sys, time
import numpy as np
from scipy import ndimage
from PIL import Image

out, duration = sys.argv[1], float(sys.argv[2])
wid = subprocess.run(['xdotool', 'search', '--name', '^VOLTARO$'], capture_output=True, text=True).stdout.split()[-1]
held = set()


def keys(want):
    args = []
    for k in held - want: args += ['keyup', k]
    for k in want - held: args += ['keydown', k]
    if args: subprocess.run(['xdotool'] + args)
    held.clear(); held.update(want)


def grab():
    d = subprocess.run(['xwd', '-id', wid, '-silent'], capture_output=True).stdout
    h = struct.unpack('>25I', d[:100])
    off, w, hh = h[0] + h[19] * 12, h[4], h[5]
    return np.frombuffer(d, dtype=np.uint8, offset=off, count=w * hh * 4).reshape(hh, w, 4)[:, :, 2::-1]


def play_area(H, W):
    # The HUD (score line, pause, reset, pedals, boost, steering arrows) is not the pitch.
    m = np.ones((H, W), bool); s = W / 1280
    m[:int(125 * s), :] = False; m[:int(180 * s), int(1000 * s):] = False
    m[int(320 * s):, int(880 * s):] = False; m[int(530 * s):, :int(340 * s)] = False
    return m


def look(img):
    H, W, _ = img.shape
    i = img.astype(np.int16); mx = i.max(2); mn = i.min(2); area = play_area(H, W)
    white = (mn > 200) & (mx - mn < 40) & area
    dark = (mx < 70) & area
    shade = (mx - mn < 60) & (i[:, :, 2] >= i[:, :, 0]) & (mx > 80) & (mx < 200) & area
    green = (i[:, :, 1] > i[:, :, 0] + 40) & (i[:, :, 1] > i[:, :, 2] + 40)

    ball = None
    lab, n = ndimage.label(ndimage.binary_closing(white, iterations=1))
    for k, sl in enumerate(ndimage.find_objects(lab) if n else []):
        h = sl[0].stop - sl[0].start; w = sl[1].stop - sl[1].start
        if h < 5 or w < 5 or h > H * 0.6 or not (0.6 < w / h < 1.6): continue
        reg = lab[sl] == k + 1; size = reg.sum()
        if not (0.3 < size / (w * h) < 0.9): continue
        if ((dark[sl] | shade[sl]) & ~reg).sum() / (w * h) < 0.08: continue
        # A ball lies on grass: the ring round it is mostly pitch, unlike a board tile among other tiles.
        y0, y1 = max(0, sl[0].start - h // 2), min(H, sl[0].stop + h // 2)
        x0, x1 = max(0, sl[1].start - w // 2), min(W, sl[1].stop + w // 2)
        if green[y0:y1, x0:x1].sum() / max(1, (y1 - y0) * (x1 - x0) - w * h) < 0.3: continue
        if ball is None or size > ball[3]: ball = (sl[1].start + w / 2, sl[0].start + h / 2, (w + h) / 4, size)

    goal = None
    red = (i[:, :, 0] > 200) & (i[:, :, 1] < 150) & (i[:, :, 2] < 150) & (i[:, :, 0] - i[:, :, 1] > 80) & area
    lab, n = ndimage.label(ndimage.binary_closing(red, iterations=1))
    for sl in ndimage.find_objects(lab) if n else []:
        h = sl[0].stop - sl[0].start; w = sl[1].stop - sl[1].start
        if w >= 12 and w >= 3.5 * h and (goal is None or w > goal[2]): goal = (sl[1].start + w / 2, sl[0].start + h / 2, w)

    roof = (abs(i[:, :, 0] - 78) < 30) & (abs(i[:, :, 1] - 152) < 35) & (i[:, :, 2] > 200)
    roof[:H // 2, :] = False
    ys, xs = np.nonzero(roof)
    seen = len(xs) > 20 * (W / 1280) ** 2
    car = (xs.mean(), ys.mean()) if seen else (W * 0.43, H * 0.66)
    return ball, goal, car, seen


log = open(out + '/drive.log', 'w')
t0 = time.time(); frame = 0; goal_side = -1; roof_seen = t0
while time.time() - t0 < duration:
    img = grab(); frame += 1; H, W, _ = img.shape
    ball, goal, car, seen = look(img)
    now = time.time()
    if seen: roof_seen = now
    if now - roof_seen > 1.5:
        keys({'r'}); time.sleep(0.15); keys(set()); roof_seen = time.time()
        log.write(f"{now - t0:.2f} reset\n"); continue
    if goal: goal_side = 1 if goal[0] > car[0] else -1
    want = {'w'}; aim = None
    if ball:
        bx, by, br, _ = ball
        # Aim past the ball on the side away from the goal, so the car comes round behind it.
        aim = bx + (np.clip((bx - goal[0]) * 0.6, -3 * br, 3 * br) if goal else 0)
        err = (aim - car[0]) / max(10, car[1] - by)
        if by > car[1] + br:
            want = {'s', 'a' if bx < car[0] else 'd'}
        else:
            if err > 0.08: want.add('d')
            elif err < -0.08: want.add('a')
            if abs(err) < 0.25 and goal and abs(bx - goal[0]) < W * 0.12: want.add('Shift_L')
    else:
        want.add('a' if goal_side < 0 else 'd')
    keys(want)
    fmt = lambda t: t and tuple(round(v) for v in t[:3])
    log.write(f"{now - t0:.2f} ball={fmt(ball)} goal={fmt(goal)} car={fmt(car)} keys={sorted(want)}\n")
    if frame % 10 == 0: Image.fromarray(img).save(f"{out}/f{frame:04d}.png")
keys(set())
