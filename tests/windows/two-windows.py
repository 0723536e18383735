#!/usr/bin/env python3
"""Two game windows playing one online table under a real X display, driven by xdotool.

Run by hand from the repository root after a Release build, on an X display wide enough for
two 1280x720 windows side by side (e.g. `Xvfb :66 -screen 0 2580x740x24 &`):

    DISPLAY=:66 python3 tests/windows/two-windows.py OUTDIR [--port 47666]

Steps: both players register and log in; A creates a two-seat table, B sits, both start; the
first deal is fixed through the back end's controls as soon as the room's game id is known, so
every hand is known (B plays first); B lets its clock run out on that turn; A lays a run of spades
by clicks on its cards and the discard band, adds to it by a click on the meld, lays a run of
hearts and discards its last card, which takes a pot; A's process is killed and B plays on while
the computer plays A's seat; A is started again on its data folder, logs in and re-enters; both
play by clicks until the round ends (the card positions come from the room's hands); both see the
scoreboard and the next round; B confirms its exit and both see the player-left screen; both go
back to the tables, where the finished table is gone.
Screenshots of each window go to OUTDIR; the back end's log is OUTDIR/server.log.
"""
import json
import os
import re
import signal
import subprocess
import sys
import tempfile
import threading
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


# The fixed first deal. B plays first (its clock runs out on that turn); A holds a run of seven
# spades and four hearts, laid as two melds and added to by clicks, and each pot two runs of clubs
# and diamonds, so A's second turn lays its pot and closes the round. B holds cards that make no meld.
RANKS = ["2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K", "A"]
HANDS = {
    "A": ["3S0", "4S0", "5S0", "6S0", "7S0", "8S0", "9S0", "3H0", "4H0", "5H0", "6H0"],
    "B": ["JS0", "KS0", "10D0", "QD0", "AD0", "3H1", "5H1", "7H1", "4S1", "6S1", "8S1"],
}
POTS = [["3C0", "4C0", "5C0", "6C0", "7C0", "8C0", "3D0", "4D0", "5D0", "6D0", "7D0"],
        ["3C1", "4C1", "5C1", "6C1", "7C1", "8C1", "3D1", "4D1", "5D1", "6D1", "7D1"]]
FIRST_DISCARD = "10H0"


def fix_deal(props, chairs):
    jokers = str(props.get("gameRule", "1")) != "0"
    deck = [r + suit + str(d) for d in (0, 1) for suit in "SDCH" for r in RANKS]
    if jokers:
        deck += ["XR0", "XB1", "XR2", "XB3"]
    pots = [c for pair in zip(*POTS) for c in pair]
    used = set(HANDS["A"] + HANDS["B"] + pots + [FIRST_DISCARD])
    # The draw pile: plain cards at both ends, the wild cards (2s and jokers) in its middle.
    rest = sorted((c for c in deck if c not in used), key=lambda c: (c.startswith(("2", "X")), c[-1], c))
    wild = [c for c in rest if c.startswith(("2", "X"))]
    plain = [c for c in rest if not c.startswith(("2", "X"))]
    pile = plain[: len(plain) // 2] + wild + plain[len(plain) // 2:]
    # Server player k sits at the k-th of the chairs 1 and 3; the dealer, the seat before the first, is dealt first.
    first = 0 if chairs["B"] == 1 else 1
    dealer = (first - 1) % 2
    hand = {k: HANDS["A" if chairs["A"] == (1, 3)[k] else "B"] for k in (0, 1)}
    desk = [hand[(dealer + i) % 2][i // 2] for i in range(22)] + [FIRST_DISCARD] + pile + pots
    assert len(desk) == len(deck) and sorted(desk) == sorted(deck)
    control("game/deal", {"gameId": props["gameId"], "rId": "0", "N": first, "desk": desk})
    return True


def room_cards(text):
    """The room's card text "color;number;deck|..." as (color, number, deck) tuples."""
    return [tuple(int(x) for x in c.split(";")) for c in (text or "").split("|") if c]


def runs_in(cards):
    """Runs of three or more plain cards of one suit in a row that the hand holds (one card of each number)."""
    runs = []
    for color in range(4):
        numbers = {}
        for c in cards:
            if c[0] == color and c[1] >= 1:
                numbers.setdefault(c[1], c)
        row = []
        for number in range(1, 14):
            if number in numbers:
                row.append(numbers[number])
                continue
            if len(row) >= 3:
                runs.append(row)
            row = []
    # A hand keeps one card at least for the discard.
    out, left = [], len(cards)
    for run in runs:
        if left - len(run) >= 1:
            out.append(run)
            left -= len(run)
    return out


# Places on a 1280x720 window, measured from screenshots. The own hand shows in the room's order
# (a drawn card at its end), centred, its cards overlapping by a step that grows as it shrinks.
HAND_Y = 650
CARD_W = 110
STEPS = {12: 42.4, 11: 46.3, 7: 64.7}
DRAW_PILE = (642, 357)
BAND = (760, 458)  # the discard band, right of its cards and above the lifted ones
MELD_X, MELD_STEP = 225, 62  # the own melds stand in columns from the left
MELD_YS = (400, 215)


def step_of(n):
    if n in STEPS:
        return STEPS[n]
    if n > 12:
        return max(20.0, 42.4 - (n - 12) * 3.9)
    if n > 7:
        return 64.7 + (46.3 - 64.7) * (n - 7) / 4
    return min(CARD_W, 64.7 + (7 - n) * 4.6)


def card_x(i, n):
    s = step_of(n)
    left = 640 - (s * (n - 1) + CARD_W) / 2
    # A card shows from its left edge to the next card's: the click goes into that strip.
    return int(left + i * s + (s / 2 if i < n - 1 else CARD_W / 2))


def pixel(who, x, y):
    out = subprocess.run(["import", "-window", "root", "-crop", f"1x1+{x + offset(who)}+{y}", "-depth", "8", "txt:-"],
                         capture_output=True, text=True).stdout
    m = re.search(r"\((\d+),(\d+),(\d+)", out.splitlines()[-1] if out else "")
    return tuple(int(v) for v in m.groups()) if m else (0, 0, 0)


def cream(rgb):
    return rgb[0] > 235 and rgb[1] > 230 and rgb[2] > 210


def popup_up(who):
    return cream(pixel(who, 640, 430))


def away_up(who):
    # The away popup's dark blue panel over the own hand, at its two upper corners, where its
    # text does not reach.
    def navy(rgb):
        return rgb[0] < 40 and 30 < rgb[1] < 50 and 60 < rgb[2] < 90
    return navy(pixel(who, 396, 552)) and navy(pixel(who, 884, 552))


def privacy_up(who):
    r, g, b = pixel(who, 640, 592)
    return r > 220 and 130 < g < 190 and b < 100


def overlay_up(who):
    # The table's green shows at a place nothing of the table covers.
    r, g, b = pixel(who, 1000, 300)
    return not (r < 60 and 90 < g < 130 and b < 90) and not cream((r, g, b))


def hold(point):
    # For measuring by hand: HOLD=point keeps every process up there until OUTDIR/go exists.
    if os.environ.get("HOLD") == point:
        log(f"holding at {point}: touch {OUT}/go")
        wait_for("go", lambda: os.path.exists(os.path.join(OUT, "go")), 3600)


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

    # A creates a two-seat table of 1005 points with 60-s turns; B sits. The lowest points to win
    # rather than "One round": the closed first round stays below them, so a next round follows.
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
    chairs = {("A" if seat["id"] == ids["A"] else "B"): int(chair) for chair, seat in table["seats"].items()}
    # The first deal is fixed as soon as the room's game id is known, before a client asks for it.
    room = wait_for("the room", lambda: (s := state(name)) and s["props"].get("gameId") and s, 60, 0.1)
    fixed = room and room["moves"] == 0 and fix_deal(room["props"], chairs)
    step("the first deal fixed", fixed, json.dumps(chairs))
    started = wait_for("the deal", lambda: (s := state(name)) and s["moves"] > 0 and s, 90)
    time.sleep(15)  # the deal's animation and the "You start" notice
    shots("06-deal")
    hold("deal")
    step("both start, the deal", started, f"props {json.dumps(started['props']) if started else ''}")

    def props():
        return state(name)["props"]

    def in_turn():
        return "A" if str(props().get("PNT")) == str(chairs["A"]) else "B"

    def move_id():
        return int(props().get("mId") or 0)

    def hand(who):
        return room_cards(props().get(f"PH{chairs[who]}"))

    def melds():
        return sum(len([m for m in str(props().get(f"RS{side}") or "").split("-") if "|" in m]) for side in (0, 1))

    def meld_cards():
        return sum(str(props().get(f"RS{side}") or "").count("|") for side in (0, 1))

    def notices(who):
        # The "Still there?" notice and the away popup cover the table: each goes by its button.
        for _ in range(4):
            if popup_up(who):
                click(who, 640, 505, 1.5)  # the notice's OK
            elif away_up(who):
                click(who, 640, 680, 1.5)  # "I am back"
            else:
                return

    def lay(who, cards, label):
        """Selects the cards by clicks and lays them as a meld by a click on the discard band."""
        before = meld_cards()
        n = len(hand(who))
        for c in cards:
            click(who, card_x(hand(who).index(c), n), HAND_Y, 0.5)
        click(who, *BAND, 2.5)
        ok = wait_for("the meld laid", lambda: meld_cards() >= before + len(cards), 8)
        shots(label)
        return ok

    def add(who, card, meld_column, label):
        """Selects one card and adds it to the own meld in the column by a click on that meld."""
        before = meld_cards()
        n = len(hand(who))
        click(who, card_x(hand(who).index(card), n), HAND_Y, 0.6)
        for y in MELD_YS:  # its lowest card shows whole; its top card shows a strip
            click(who, MELD_X + meld_column * MELD_STEP, y, 2.5)
            if wait_for("the card added", lambda: meld_cards() > before, 5):
                shots(label)
                return True
        shots(label)
        return False

    def draw(who):
        before, held = move_id(), len(hand(who))
        click(who, *DRAW_PILE, 1)
        ok = wait_for("a draw", lambda: move_id() > before or len(hand(who)) > held, 15)
        time.sleep(2)
        return ok

    def discard(who, card=None):
        """Discards a card (the rightmost when none is named) by a click on it, then one on the band."""
        before = move_id()
        for _ in range(2):  # a second try if the first tap reached the hand while it was being laid out
            cards = hand(who)
            if not cards:
                return True
            i = cards.index(card) if card in cards else len(cards) - 1
            click(who, card_x(i, len(cards)), HAND_Y, 1)
            click(who, *BAND, 1.5)
            if wait_for("a discard", lambda: move_id() > before, 8):
                time.sleep(2)
                return True
        return False

    def take(who):
        """Takes the discard pile by a click on its band with no card selected."""
        before, held = move_id(), len(hand(who))
        click(who, *BAND, 1)
        ok = wait_for("the pile taken", lambda: move_id() > before and len(hand(who)) > held, 15)
        time.sleep(2)
        return ok

    def plain_turn(who, label, from_pile=False):
        """The player in turn draws (or takes the pile) and discards by clicks, laying any run of
        three it holds."""
        notices(who)
        if from_pile:
            held = len(hand(who))
            took = take(who)
            taken.append((who, took, len(hand(who)) - held))
            shots(f"{label}-pile-taken")
            if not took and not draw(who):
                return False
        elif not draw(who):
            return False
        shots(f"{label}-drawn")
        for run in runs_in(hand(who)):
            lay(who, run, f"{label}-meld")
        if props().get("RO") == "1":
            return True
        ok = discard(who)
        shots(f"{label}-discarded")
        return ok

    # B lets its clock run out on the first turn: the computer plays it and B sees the away popup.
    before = move_id()
    ran_out = wait_for("B's time-out", lambda: in_turn() == "A" and move_id() > before + 1, 120, 2)
    time.sleep(3)
    shots("07-time-out")
    step("B's clock ran out, the computer played its turn", ran_out, "see 07-time-out-B.png")
    notices("B")
    shot("B", "07-time-out-back")

    # A lays the run of spades and adds to it, lays the hearts, and discards the drawn card: the
    # emptied hand takes a pot.
    hand_a = hand("A")
    spades = [c for c in hand_a if c[0] == 0 and 1 <= c[1] <= 6]
    hearts = [c for c in hand_a if c[0] == 3]
    nine = next((c for c in hand_a if c[0] == 0 and c[1] == 7), None)
    drew = draw("A")
    shots("08-A-drawn")
    drawn = hand("A")[-1]
    laid = lay("A", spades, "08-A-meld")
    added = nine is not None and add("A", nine, 0, "08-A-added")
    laid2 = lay("A", hearts, "08-A-meld2")
    step("A lays a meld and adds to it by clicks", drew and laid and added and laid2,
         f"melds {melds()}, meld cards {meld_cards()}, hand {hand('A')}")
    gone = discard("A", drawn)
    time.sleep(4)
    shots("08-A-discarded")
    step("A discards its last card and takes a pot", gone and len(hand("A")) == 11, f"hand {hand('A')}")

    # A's process is killed mid-round; B plays its turn by clicks and shows A away; the computer
    # plays A's seat when its clock runs out.
    procs["A"].kill()
    procs["A"].wait()
    away = wait_for("A gone", lambda: ids["A"] not in state(name)["players"], 20)
    time.sleep(3)
    played_b = in_turn() == "B" and plain_turn("B", "09-B")
    shot("B", "09-A-away")
    before = move_id()
    played = props().get("RO") == "1" or wait_for("a move for A's seat", lambda: move_id() > before or props().get("RO") == "1", 100, 2)
    time.sleep(3)
    shot("B", "09-A-away-played")
    step("A killed, B plays on and A's seat is played", away and played_b and played,
         f"players {state(name)['players']}, mId {move_id()}")

    # A starts again on its data folder, logs in (the form keeps the nickname) and re-enters.
    ok = start_game("A")
    shot("A", "10-restarted")
    login("A")
    shot("A", "10-after-login")
    if privacy_up("A"):
        click("A", 640, 592, 4)  # privacy popup "Accept"
    back = wait_for("A back", lambda: ids["A"] in state(name)["players"], 40)
    time.sleep(8)
    shots("11-re-entered")
    step("A re-entered", ok and back, f"players {state(name)['players']}")
    # The table, not the loading overlay, a while after the re-entry.
    time.sleep(20)
    shots("12-re-entered-later")
    step("no loading overlay over A's table", not overlay_up("A"), "see 12-re-entered-later-A.png")

    # Both play on by clicks until the round ends; the scoreboard is taken as soon as the room
    # says the round is over, whoever's move ended it.
    def round_over():
        p = state(name)
        return p["ended"] or str(p["props"].get("RO")) == "1" or str(p["props"].get("rId") or "0") != "0"

    def board_watch():
        if wait_for("the round's end", lambda: str(props().get("RO")) == "1" or state(name)["ended"], 1800, 0.5):
            time.sleep(4)
            shots("14-scoreboard")
            boards.append(time.time())

    boards = []
    taken = []
    threading.Thread(target=board_watch, daemon=True).start()
    turn = 0
    end = time.time() + 900
    while not round_over() and time.time() < end:
        who = in_turn()
        turn += 1
        # Each player's first turn here takes the discard pile.
        if not plain_turn(who, f"13-turn{turn:02d}-{who}", from_pile=turn <= 2):
            log(f"turn {turn} of {who} not played by clicks")
            time.sleep(3)

    step("the discard pile taken by a click", taken and all(t[1] for t in taken), f"takes {taken}")
    # Both reach the scoreboard, then the next round.
    ended = wait_for("the scoreboard", lambda: boards, 60, 1)
    final = state(name)
    step("round ended, scoreboard", ended, "the game ended" if final["ended"] else f"RO {final['props'].get('RO')}")
    for who in ("A", "B"):
        notices(who)
    def next_dealt():
        p = props()
        rid = str(p.get("rId") or "0")
        return rid != "0" and str(p.get("RO")) != "1" and str(p.get("deskId")) == f"{p.get('gameId')}-{rid}" \
            and all(p.get(f"PH{chairs[w]}") for w in ("A", "B"))

    nxt = wait_for("the next round", next_dealt, 90, 2)
    time.sleep(20)  # the deal's animation
    shots("15-next-round")
    now = props()
    step("next round", nxt, f"rId {now.get('rId')}, RO {now.get('RO')}")

    # B confirms its exit: menu, Quit, Yes; both see the player-left screen.
    seated = ids["B"] in state(name)["players"]
    for attempt in range(4):
        notices("B")
        click("B", 1247, 20, 1.5)
        click("B", 1147, 254, 2)
        shot("B", f"16-exit-question{attempt + 1}")
        click("B", 527, 432, 4)  # "Yes"
        if wait_for("B's leave", lambda: ids["B"] not in state(name)["players"] or state(name)["ended"], 8):
            break
        # Refused while the cards are dealt: the notice goes by its OK and B asks again.
        shot("B", f"16-exit-refused{attempt + 1}")
        time.sleep(5)
    time.sleep(4)
    shots("17-player-left")
    step("B left", seated and ids["B"] not in state(name)["players"],
         f"players {state(name)['players']}" if seated else "B was no longer at the table")

    # Both go back to the tables: the finished table is gone from the lobby and nobody is seated
    # anywhere, so both may sit again.
    for who in ("A", "B"):
        click(who, 640, 558, 2)  # "Back to tables"
    time.sleep(6)
    shots("18-lobby-after")
    registry = control("tables/state")
    gone = all(t["tableNameServer"] != name for t in registry)
    unseated = not any(s["id"] in (ids["A"], ids["B"]) for t in registry for s in t["seats"].values())
    step("the finished table left the lobby", gone and unseated, f"registry {registry}")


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
