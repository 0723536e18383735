#!/usr/bin/env python3
"""Two game windows playing one online table under a real X display, driven by xdotool.

Run by hand from the repository root after a Release build, on an X display wide enough for
two 1280x720 windows side by side (e.g. `Xvfb :66 -screen 0 2580x740x24 &`):

    DISPLAY=:66 python3 tests/windows/two-windows.py OUTDIR [--port 47666]

Steps: both players register and log in; A creates a two-seat table, B sits, both start; the
deal; draw and discard by clicks (no meld is laid: the hands are the server's own deal, so no
card position is known in advance); B lets its clock run out once; A's process is killed mid-round
and B plays on; A is started again on its data folder, logs in and re-enters; both reach the
scoreboard and the next round; B confirms its exit and both see the player-left screen.
Screenshots of each window go to OUTDIR; the back end's log is OUTDIR/server.log.
"""
import json
import os
import re
import signal
import subprocess
import sys
import tempfile
import time
import urllib.request

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
GAME = os.path.join(ROOT, "src/Varnoce/bin/Release/net10.0/linux-x64/Varnoce")
SECOND_X = 1300
PASSWORD = "Window-pass-7"
NAMES = {"A": "Alba", "B": "Bruno"}

args = sys.argv[1:]
if not args:
    sys.exit(__doc__)
OUT = os.path.abspath(args[0])
PORT = int(args[args.index("--port") + 1]) if "--port" in args else 47666
os.makedirs(OUT, exist_ok=True)
WORK = tempfile.mkdtemp(prefix="two-windows-")
results = []
procs = {}
windows = {}


def log(message):
    print(time.strftime("%H:%M:%S"), message, flush=True)


def step(name, passed, detail=""):
    results.append((name, bool(passed), detail))
    log(("PASS " if passed else "FAIL ") + name + (": " + detail if detail else ""))


def control(name, body=None):
    request = urllib.request.Request(
        f"http://127.0.0.1:{PORT}/__double/{name}",
        data=json.dumps(body or {}).encode(),
        headers={"Content-Type": "application/json"},
        method="POST",
    )
    with urllib.request.urlopen(request, timeout=10) as reply:
        text = reply.read().decode()
    return json.loads(text) if text else None


def wait_for(what, condition, timeout, every=1.0):
    end = time.time() + timeout
    while time.time() < end:
        try:
            value = condition()
        except Exception:
            value = None
        if value:
            return value
        time.sleep(every)
    log(f"gave up waiting for {what}")
    return None


def xdo(*words):
    return subprocess.run(["xdotool", *map(str, words)], capture_output=True, text=True).stdout


def offset(who):
    return 0 if who == "A" else SECOND_X


def click(who, x, y, pause=1.2):
    # The game reads the pointer's place a frame after it moves: a click sent with the move lands
    # on the old place.
    xdo("mousemove", x + offset(who), y)
    time.sleep(0.3)
    xdo("click", 1)
    time.sleep(pause)


def type_text(who, text):
    xdo("windowfocus", "--sync", windows[who])
    xdo("type", "--delay", 60, text)
    time.sleep(0.5)


def field(who, x, y, text):
    click(who, x, y, 0.6)
    type_text(who, text)


def shot(who, name):
    path = os.path.join(OUT, f"{name}-{who}.png")
    subprocess.run(["import", "-window", "root", "-crop", f"1290x740+{offset(who)}+0", path], capture_output=True)
    return path


def shots(name):
    shot("A", name)
    shot("B", name)


def start_game(who):
    data = os.path.join(WORK, "data-" + who)
    os.makedirs(data, exist_ok=True)
    env = dict(os.environ)
    env.update({
        "VARNOCE_SOCKET_SERVER_ADDRESS": f"ws://127.0.0.1:{PORT}/",
        "VARNOCE_API_BASE_URL": f"http://127.0.0.1:{PORT}/api/",
        "XDG_DATA_HOME": data,
    })
    before = set(xdo("search", "--name", "Varnoce").split())
    output = open(os.path.join(OUT, f"game-{who}.log"), "a")
    procs[who] = subprocess.Popen([GAME], cwd=ROOT, env=env, stdout=output, stderr=subprocess.STDOUT)
    found = wait_for(f"window of {who}", lambda: list(set(xdo("search", "--name", "Varnoce").split()) - before), 60)
    if not found:
        return False
    time.sleep(6)
    windows[who] = found[0]
    xdo("windowmove", windows[who], offset(who), 0)
    time.sleep(1)
    return True


def register(who):
    name = NAMES[who]
    click(who, 640, 513, 2)  # "Create an account"
    field(who, 640, 186, name)
    field(who, 640, 257, name.lower() + "@example.com")
    field(who, 640, 327, PASSWORD)
    field(who, 640, 398, PASSWORD)
    click(who, 406, 469, 0.6)  # privacy tick box
    click(who, 640, 571, 3)  # Register
    shot(who, "01-registered")
    click(who, 640, 505, 2)  # popup OK


def login(who):
    click(who, 600, 330, 0.6)
    xdo("windowfocus", "--sync", windows[who])
    xdo("key", "--repeat", 40, "BackSpace")
    type_text(who, PASSWORD)
    click(who, 640, 402, 4)  # "Log in"


def server_log():
    with open(os.path.join(OUT, "server.log"), errors="replace") as f:
        return f.read()


def the_table():
    tables = control("tables/state")
    return tables[0] if tables else None


def state(table):
    return control("game/state", {"table": table})


def main():
    log_file = open(os.path.join(OUT, "server.log"), "w")
    server = subprocess.Popen(
        ["node", "server/server.js", "--port", str(PORT), "--data", os.path.join(WORK, "server"), "--lan", "--test-controls"],
        cwd=ROOT, stdin=subprocess.PIPE, stdout=log_file, stderr=subprocess.STDOUT)
    procs["server"] = server
    step("back end ready", wait_for("READY", lambda: "READY" in server_log(), 30, 0.3))

    # Both register and log in by clicks.
    ok = start_game("A") and start_game("B")
    step("two windows", ok, str(windows))
    if not ok:
        return
    for who in ("A", "B"):
        register(who)
        login(who)
        shot(who, "02-logged-in")
        click(who, 640, 319, 4)  # "Play online"
        shot(who, "03-lobby")

    # A creates a two-seat table of 1005 points with 60-s turns; B sits.
    click("A", 1112, 42, 2)
    click("A", 434, 345, 0.8)  # 1005
    click("A", 434, 405, 0.8)  # 60 s
    shot("A", "04-create-dialog")
    click("A", 569, 592, 3)
    table = wait_for("a table", the_table, 15)
    if table and not table["seats"]:
        click("A", 87, 245, 3)
    click("B", 377, 245, 3)
    shots("05-seated")
    table = wait_for("both seated", lambda: (t := the_table()) and len(t["seats"]) >= 2 and t, 20)
    step("table created, both seated", table, json.dumps(table["seats"]) if table else "")
    if not table:
        return
    name = table["tableNameServer"]
    ids = {"A": "1001", "B": "1002"}  # in the order they registered
    started = wait_for("the deal", lambda: (s := state(name)) and s["moves"] > 0 and s, 90)
    time.sleep(15)  # the deal's animation and the "You start" notice
    shots("06-deal")
    step("both start, the deal", started, f"props {json.dumps(started['props']) if started else ''}")

    # Draw and discard by clicks: the player in turn draws from the pile and discards its first card.
    chairs = {seat["id"] == ids["A"] and "A" or "B": chair for chair, seat in table["seats"].items()}

    def in_turn():
        return "A" if str(state(name)["props"].get("PNT")) == chairs["A"] else "B"

    def move_id():
        return int(state(name)["props"].get("mId") or 0)

    def play_turn(label):
        who, before = in_turn(), move_id()
        click(who, 642, 357, 1)
        drawn = wait_for("a draw", lambda: move_id() > before, 10)
        time.sleep(2)
        shots(f"{label}-drawn")
        for _ in range(2):  # a second tap if the first reached the hand before the drawn card settled
            click(who, 380, 640, 1.5)
            click(who, 640, 480, 1)
            done = wait_for("a discard", lambda: move_id() > before + 1, 6)
            if done:
                break
        time.sleep(2)
        shots(f"{label}-discarded")
        return who, drawn and done

    for turn in range(2):
        who, done = play_turn(f"07-turn{turn + 1}")
        step(f"{who} draws and discards by clicks", done, f"mId {move_id()}")

    # B lets its clock run out once: the computer then plays its turn and B sees the time-out popup.
    if in_turn() == "A":
        play_turn("08-turn3")
    before = move_id()
    ran_out = wait_for("B's time-out", lambda: move_id() > before, 100, 2)
    time.sleep(3)
    shots("09-time-out")
    click("B", 640, 505, 2)  # the "Still there?" notice's OK
    shot("B", "09-time-out-popup")
    step("B's clock ran out", ran_out, "see 09-time-out-popup-B.png")
    click("B", 640, 370, 2)  # "I am back"

    # A's process is killed mid-round; B shows A away and the computer plays A's seat.
    procs["A"].kill()
    procs["A"].wait()
    away = wait_for("A gone", lambda: ids["A"] not in state(name)["players"], 20)
    time.sleep(5)
    shot("B", "10-A-away")
    before = move_id()
    played = wait_for("a move for A's seat", lambda: move_id() > before, 100, 2)
    time.sleep(3)
    shot("B", "10-A-away-played")
    step("A killed, B plays on", away and played, f"players {state(name)['players']}, mId {move_id()}")

    # A starts again on its data folder, logs in (the form keeps the nickname) and re-enters.
    ok = start_game("A")
    shot("A", "11-restarted")
    login("A")
    shot("A", "12-after-login")
    click("A", 640, 592, 4)  # privacy popup "Accept"
    back = wait_for("A back", lambda: ids["A"] in state(name)["players"], 40)
    time.sleep(8)
    shots("13-re-entered")
    step("A re-entered", ok and back, f"players {state(name)['players']}")

    # Both reach the scoreboard, then the next round.
    ended = wait_for("the round's end", lambda: str(state(name)["props"].get("RO")) == "1" or state(name)["ended"], 600, 2)
    time.sleep(3)
    for who in ("A", "B"):
        shot(who, "14-round-end")
        click(who, 640, 505, 1)  # a "Still there?" notice over the board
    shots("14-scoreboard")
    final = state(name)
    step("round ended, scoreboard", ended, "the game ended" if final["ended"] else f"RO {final['props'].get('RO')}")
    time.sleep(14)
    shots("15-next-round")
    props = state(name)["props"]
    step("next round", str(props.get("RO")) != "1" and str(props.get("rId")) != "0", f"rId {props.get('rId')}")

    # B confirms its exit: menu, Quit, Yes; both see the player-left screen.
    seated = ids["B"] in state(name)["players"]
    click("B", 1247, 20, 1.5)
    click("B", 1147, 254, 2)
    shot("B", "16-exit-question")
    click("B", 510, 505, 4)  # "Yes"
    if ids["B"] in state(name)["players"]:
        click("B", 1247, 20, 1.5)
        click("B", 1147, 254, 2)
        click("B", 770, 505, 4)
    shots("17-player-left")
    step("B left", seated and ids["B"] not in state(name)["players"],
         f"players {state(name)['players']}" if seated else "B was no longer at the table")


signal.signal(signal.SIGTERM, lambda *_: sys.exit("stopped"))
try:
    main()
finally:
    for who in ("A", "B"):
        if who in procs and procs[who].poll() is None:
            procs[who].terminate()
    if "server" in procs:
        procs["server"].stdin.close()
        try:
            procs["server"].wait(10)
        except subprocess.TimeoutExpired:
            procs["server"].kill()
    refused = [l for l in server_log().splitlines() if re.search(r"\brefused\b", l)] if os.path.exists(os.path.join(OUT, "server.log")) else []
    moves = [l for l in refused if l.startswith("GameMove2 ")]
    print("\nSummary")
    for name, passed, detail in results:
        print(f"  {'PASS' if passed else 'FAIL'}  {name}" + (f"  ({detail})" if detail and not passed else ""))
    print(f"  refused moves in the back end's log: {len(moves)}")
    print(f"  other refusals: {len(refused) - len(moves)}")
    for line in refused:
        print("    " + line)
