'use strict';
// A bounded load run on loopback: N socket clients connect to a server started as a player
// starts it, bind ("firstConnection", answered by "connectionResponse") and each send M
// acknowledged events, one after the other. Prints the ack times and the server's resident
// memory.
//
//   node tools/load.js [--clients 500] [--events 20] [--event getTableList2|callGetUrl|testEcho] [--seconds 120]
//                      [--tables N] [--senders N]
//
// --tables N: the first N clients each make a table of their own first, so a list holds N rows;
// --senders N: only the first N clients send the events.
// "testEcho" starts the server with --test-controls (the pure round trip); the others without.

const { Wire } = require('./wire');
const { startServer, stopServer, rssKb, argValue, logIn } = require('./harness');

const argv = process.argv.slice(2);
const CLIENTS = Number(argValue(argv, '--clients', '500'));
const EVENTS = Number(argValue(argv, '--events', '20'));
const EVENT = argValue(argv, '--event', 'getTableList2');
const SECONDS = Number(argValue(argv, '--seconds', '120'));
const TABLES = Number(argValue(argv, '--tables', '0'));
const SENDERS = Number(argValue(argv, '--senders', String(CLIENTS)));
const CONNECT_BATCH = 50;

function payloadFor(player, port) {
  if (EVENT === 'callGetUrl') return { playerId: player, url: `http://127.0.0.1:${port}/api/players/getPlayer/${player}`, action: '', actionParams: '', receiverId: '', clubId: '' };
  if (EVENT === 'testEcho') return { playerId: player, n: 1 };
  return { playerId: player, channelId: 'tableList' };
}

function percentile(sorted, p) {
  if (!sorted.length) return null;
  return sorted[Math.min(sorted.length - 1, Math.ceil((p / 100) * sorted.length) - 1)];
}

async function main() {
  const server = await startServer(EVENT === 'testEcho' ? ['--memory', '--test-controls'] : ['--memory']);
  const pid = server.child.pid;
  const rss = { idleKb: rssKb(pid), peakKb: 0, afterKb: 0 };
  const sampler = setInterval(() => {
    const kb = rssKb(pid);
    if (kb) rss.peakKb = Math.max(rss.peakKb, kb);
  }, 50);
  const deadline = Date.now() + SECONDS * 1000;

  const wires = [];
  const started = Date.now();
  for (let i = 0; i < CLIENTS; i += CONNECT_BATCH) {
    const batch = [];
    for (let j = i; j < Math.min(CLIENTS, i + CONNECT_BATCH); j++) {
      batch.push((async () => {
        // The server binds a socket only after a login from its device.
        const player = await logIn(server.port, j, `dev${j}`);
        const w = await new Wire(server.port).open(30000);
        const bound = new Promise((resolve) => w.on('connectionResponse', resolve));
        w.emit('firstConnection', { playerId: player, deviceId: `dev${j}` });
        await bound;
        w.player = player;
        return w;
      })());
    }
    wires.push(...(await Promise.all(batch)));
  }
  const connectMs = Date.now() - started;

  // Each table's creator hears its own seat before the lists begin.
  await Promise.all(wires.slice(0, TABLES).map((w, j) => new Promise((resolve) => {
    w.on('sitAtTableResponse', resolve);
    w.emit('sitAtTable2', {
      playerId: w.player, in_chairIdx: '1', player_name: `p${j}`, avatar_url: '0', player_points: '0', player_club_id: '', player_club_name: '', player_club_icon: '',
      IsNewMatch: '0', desiredPage: '0', desiredTableIdx: '0', ipAddress: '', tableNameServer: `t_load${j}`, tableName: `Load ${j}`, gameRule: '1',
      pointsToWin: '0', turnTime: '1', numberOfPlayers: '2', gameState: '0', reserved: '0', chatOn: '1', dbTid: '', botId: '', channelId: 'tableList',
    });
  })));

  const times = [];
  let unanswered = 0;
  const sendStarted = Date.now();
  await Promise.all(wires.slice(0, SENDERS).map(async (w) => {
    for (let k = 0; k < EVENTS && Date.now() < deadline; k++) {
      const t0 = process.hrtime.bigint();
      const ack = await w.call(EVENT, payloadFor(w.player, server.port), 30000);
      if (ack === null) unanswered++;
      else times.push(Number(process.hrtime.bigint() - t0) / 1e6);
    }
  }));
  const sendMs = Date.now() - sendStarted;
  rss.afterKb = rssKb(pid);
  clearInterval(sampler);
  for (const w of wires) w.close();
  const exitCode = await stopServer(server);

  times.sort((a, b) => a - b);
  const round = (v) => (v === null ? null : Math.round(v * 100) / 100);
  console.log(JSON.stringify({
    event: EVENT,
    clients: wires.length,
    tables: TABLES,
    senders: Math.min(SENDERS, wires.length),
    eventsPerClient: EVENTS,
    acked: times.length,
    unanswered,
    connectAndBindMs: connectMs,
    sendMs,
    acksPerSecond: Math.round((times.length / sendMs) * 1000),
    ackMs: { p50: round(percentile(times, 50)), p99: round(percentile(times, 99)), max: round(times[times.length - 1] ?? null) },
    serverRssKb: rss,
    serverExitCode: exitCode,
    serverStderrLines: server.stderr.length,
  }, null, 2));
  process.exit(unanswered === 0 && exitCode === 0 ? 0 : 1);
}

main().catch((err) => {
  console.error(err.stack || String(err));
  process.exit(1);
});
